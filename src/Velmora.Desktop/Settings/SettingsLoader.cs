using Microsoft.Extensions.Configuration;

namespace Velmora.Desktop;

/// <summary>
/// Builds the settings in layers, each overriding the one before: appsettings.json in the
/// executable's folder, environment variables prefixed VELMORA_ (VELMORA_Ads__VideoSeconds=2),
/// then the command line.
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

    /// <summary>The settings bound from <see cref="Build"/>; a value of the wrong type throws with its key.</summary>
    public static GameSettings Load(string baseDirectory, CommandLineOptions options) => Bind(Build(baseDirectory, options));

    /// <summary>The settings bound from a built configuration.</summary>
    public static GameSettings Bind(IConfiguration configuration) => configuration.Get<GameSettings>() ?? new GameSettings();
}
