namespace Velmora.Desktop;

/// <summary>The addresses of the privacy policy, the user agreement and the feedback page.</summary>
public sealed record LinkSettings
{
    public string Privacy { get; set; } = "https://velmora.example/legal/privacy.html";
    public string User { get; set; } = "https://velmora.example/legal/user-agreement.html";
    public string Feedback { get; set; } = "https://velmora.example/feedback";
}
