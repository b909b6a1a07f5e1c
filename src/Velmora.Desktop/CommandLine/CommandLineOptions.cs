using Velmora.Desktop.Settings;

namespace Velmora.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public string? DataDir { get; init; }
    public string? Server { get; init; }
    public int? Seed { get; init; }
    public bool? Ads { get; init; }
    public bool Headless { get; init; }

    /// <summary>The script to play; "-" reads standard input.</summary>
    public string? Script { get; init; }

    public int? Autoplay { get; init; }
    public bool Help { get; init; }

    /// <summary>Whether the embedded server serves the operator's console (--console).</summary>
    public bool OperatorConsole { get; init; }

    /// <summary>--version: print the game's version and stop.</summary>
    public bool Version { get; init; }

    /// <summary>--write-icon FILE: write the application icon there and stop.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>Settings given as --Section:Key=value, which override every other source.</summary>
    public IReadOnlyDictionary<string, string> Overrides { get; init; } = new Dictionary<string, string>();

    /// <summary>The options as settings keys, the last layer of the configuration.</summary>
    public IEnumerable<KeyValuePair<string, string?>> AsSettings()
    {
        // Keys by the settings' own names, so that a renamed setting renames its option's key.
        if (Server != null) yield return new(nameof(GameSettings.Server) + ":" + nameof(GameServerSettings.BaseUrl), Server);
        if (Ads != null) yield return new(nameof(GameSettings.Ads) + ":" + nameof(Velmora.Game.Ads.AdSettings.Enabled), Ads.Value ? "true" : "false");
        if (Seed != null) yield return new(nameof(GameSettings.Seed), Seed.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (OperatorConsole) yield return new(GameServerSettings.ConsoleSetting, "true");
        if (Autoplay != null) yield return new(nameof(GameSettings.Autoplay), Autoplay.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (key, value) in Overrides) yield return new(key, value);
    }
}
