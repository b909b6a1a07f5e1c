namespace Velmora.Desktop;

/// <summary>
/// Everything the game reads from settings: appsettings.json beside the executable, then
/// environment variables prefixed VELMORA_, then the command line (see <see cref="SettingsLoader"/>).
/// </summary>
public sealed record GameSettings
{
    public GameServerSettings Server { get; init; } = new();
    public AdSettings Ads { get; init; } = new();
    public LinkSettings Links { get; init; } = new();
    public LoggingSettings Logging { get; init; } = new();
    public WindowSettings Window { get; init; } = new();
    public AnalyticsSettings Analytics { get; init; } = new();

    /// <summary>Fixes the random source for a reproducible run (--seed).</summary>
    public int? Seed { get; init; }

    /// <summary>Rounds the game should play by itself (--autoplay); null for a person at the mouse.</summary>
    public int? Autoplay { get; init; }
}
