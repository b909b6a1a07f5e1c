namespace Velmora.Desktop;

/// <summary>The addresses of the privacy policy and the user agreement.</summary>
public sealed record LinkSettings
{
    public string Privacy { get; init; } = "";
    public string User { get; init; } = "";
}
