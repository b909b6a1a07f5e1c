using Microsoft.Extensions.Configuration;
using Velmora.Server;

namespace Velmora.Desktop;

/// <summary>
/// Builds the settings in layers, each overriding the one before: appsettings.json in the
/// executable's folder, environment variables prefixed VELMORA_ (VELMORA_Ads__VideoSeconds=2),
/// then the command line. The records are bound by the configuration binder's source generator
/// (no reflection at start, the same in the native build) and checked by their attributes.
/// </summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "VELMORA_";

    public static IConfigurationRoot Build(string baseDirectory, CommandLineOptions options) =>
        new ConfigurationBuilder()
            .SetBasePath(baseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(options.AsSettings())
            .Build();

    /// <summary>The settings bound from <see cref="Build"/>.</summary>
    /// <exception cref="InvalidOperationException">A value of the wrong kind, naming its key.</exception>
    /// <exception cref="SettingOutOfRangeException">A value out of its range, naming its key.</exception>
    public static GameSettings Load(string baseDirectory, CommandLineOptions options) => Bind(Build(baseDirectory, options));

    /// <summary>The settings bound from a built configuration: keys in any case, invariant culture, an empty value means the default.</summary>
    /// <exception cref="InvalidOperationException">A value of the wrong kind, naming its key.</exception>
    /// <exception cref="SettingOutOfRangeException">A value out of its range, naming its key.</exception>
    public static GameSettings Bind(IConfiguration configuration)
    {
        var settings = configuration.Get<GameSettings>() ?? new GameSettings();
        if (SettingsCheck.Problem(new GameSettingsCheck().Validate(null, settings), nameof(GameSettings), "") is { } problem)
            throw new SettingOutOfRangeException(problem);
        return settings;
    }
}

/// <summary>A setting of the game out of its range; the message names it by its key (Ads:FillRate).</summary>
public sealed class SettingOutOfRangeException(string message) : Exception(message);
