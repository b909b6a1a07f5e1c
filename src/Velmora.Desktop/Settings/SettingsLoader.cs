using Microsoft.Extensions.Configuration;
using Velmora.Server.Hosting;
using Velmora.Server;

namespace Velmora.Desktop.Settings;

/// <summary>
/// Builds the settings in layers, each overriding the one before: appsettings.json in the
/// executable's folder, environment variables prefixed VELMORA_ (VELMORA_Ads__VideoSeconds=2),
/// then the command line. The records are bound by the configuration binder's source generator
/// (no reflection at start, the same in the native build) and checked by their attributes.
/// </summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "VELMORA_";

    public static IConfigurationRoot Build(string baseDirectory, IEnumerable<KeyValuePair<string, string?>> commandLine) =>
        new ConfigurationBuilder()
            .SetBasePath(baseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(commandLine)
            .Build();

    /// <summary>The settings bound from <see cref="Build"/>.</summary>
    /// <exception cref="InvalidOperationException">A value of the wrong kind, naming its key.</exception>
    /// <exception cref="SettingOutOfRangeException">A value out of its range, naming its key.</exception>
    public static GameSettings Load(string baseDirectory, IEnumerable<KeyValuePair<string, string?>> commandLine) => Bind(Build(baseDirectory, commandLine));

    /// <summary>The settings bound from a built configuration: keys in any case, invariant culture, an empty value means the default.</summary>
    /// <exception cref="InvalidOperationException">A value of the wrong kind, naming its key.</exception>
    /// <exception cref="SettingOutOfRangeException">A value out of its range, naming its key.</exception>
    /// <exception cref="UnknownSettingException">A key under one of the game's sections that it has no setting for.</exception>
    public static GameSettings Bind(IConfiguration configuration)
    {
        var settings = configuration.Get<GameSettings>() ?? new GameSettings();
        RefuseUnknownKeys(configuration);
        if (SettingsCheck.Problem(new GameSettingsCheck().Validate(null, settings), nameof(GameSettings), "") is { } problem)
            throw new SettingOutOfRangeException(problem);
        return settings;
    }

    // Each section of the game's own bound strictly: a key no setting has is an error naming it. The
    // "Server" section is the embedded server's too, which checks it (GameServerSettings.ForServer). Keys
    // outside the sections (other programs' VELMORA_ variables) are not the game's to refuse.
    private static void RefuseUnknownKeys(IConfiguration configuration)
    {
        Strict(configuration.GetSection(nameof(GameSettings.Ads)), section => section.Get<Velmora.Game.Ads.AdSettings>(UnknownSettingException.Strict));
        Strict(configuration.GetSection(nameof(GameSettings.Links)), section => section.Get<LinkSettings>(UnknownSettingException.Strict));
        Strict(configuration.GetSection(nameof(GameSettings.Logging)), section => section.Get<LoggingSettings>(UnknownSettingException.Strict));
        Strict(configuration.GetSection(nameof(GameSettings.Window)), section => section.Get<WindowSettings>(UnknownSettingException.Strict));
        Strict(configuration.GetSection(nameof(GameSettings.Analytics)), section => section.Get<AnalyticsSettings>(UnknownSettingException.Strict));
        if (EmbeddedGameServer.UnknownSetting(GameServerSettings.ForServer(configuration.GetSection(nameof(GameSettings.Server)))) is { } unknown)
            throw new UnknownSettingException(unknown);
    }

    private static void Strict(IConfigurationSection section, Action<IConfigurationSection> bind)
    {
        try
        {
            bind(section);
        }
        catch (InvalidOperationException e) when (UnknownSettingException.From(e, section) is { } unknown)
        {
            throw unknown;
        }
    }
}

/// <summary>A setting of the game out of its range; the message names it by its key (Ads:FillRate).</summary>
public sealed class SettingOutOfRangeException(string message) : Exception(message);
