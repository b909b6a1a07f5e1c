namespace Velmora.Desktop.Settings;

/// <summary>
/// The addresses of the privacy policy, the user agreement and the feedback page, opened in the
/// browser. Empty (the default): the game shows the pages it ships, in its window.
/// </summary>
public sealed record LinkSettings
{
    public string Privacy { get; set; } = "";
    public string User { get; set; } = "";
    public string Feedback { get; set; } = "";
}
