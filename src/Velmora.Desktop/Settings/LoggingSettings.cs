namespace Velmora.Desktop.Settings;

/// <summary>The game's logging switch: its debug lines are written only when it is on (off by default).</summary>
public sealed record LoggingSettings
{
    public bool Debug { get; set; }
}
