namespace Velmora.Desktop;

/// <summary>The game's logging switch.</summary>
public sealed record LoggingSettings
{
    public bool Debug { get; set; } = true;
}
