using System.Diagnostics;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Settings;

namespace Velmora.Bench;

/// <summary>
/// The settings' cost at a cold start, as the game's start pays it once: building the configuration
/// (appsettings.json, VELMORA_ variables, the command line), then binding and checking the records;
/// before them the command line's parse.
/// One process measures one cold start; run it several times (bench/README.md).
/// </summary>
public static class SettingsBench
{
    public static int Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        var (options, _) = CommandLineParser.Parse(["--seed", "3", "--Ads:FillRate=0.5"]);
        double parsed = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        var configuration = SettingsLoader.Build(AppContext.BaseDirectory, options!.AsSettings());
        double built = clock.Elapsed.TotalMilliseconds;
        var settings = SettingsLoader.Bind(configuration);
        double bound = clock.Elapsed.TotalMilliseconds - built;
        Console.WriteLine($"settings, cold: command line {parsed:F1} ms, configuration {built:F1} ms, binding and checks {bound:F1} ms (fill rate {settings.Ads.FillRate})");
        return 0;
    }
}
