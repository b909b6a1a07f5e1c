namespace Velmora.Desktop.Settings;

/// <summary>Desktop window behaviour.</summary>
public sealed record WindowSettings
{
    /// <summary>Whether the game's vibration shakes the view.</summary>
    public bool Vibration { get; set; } = true;
}
