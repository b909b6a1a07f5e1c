namespace Velmora.Desktop;

/// <summary>The addresses of the privacy policy, the user agreement and the feedback page.</summary>
public sealed record LinkSettings
{
    public string Privacy { get; init; } = "";
    public string User { get; init; } = "";
    public string Feedback { get; init; } = "";
}
