using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Tests.Bootstrap;

/// <summary>What stops the start before the world is made, in one line each.</summary>
public class GameStartTests
{
    private static GameStartException Prepare(TempFolder dir, string settings)
    {
        var folder = dir.File("app");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), settings);
        var (options, _) = CommandLineParser.Parse(["--headless", "--script", "-"]);
        using var start = new GameStart(options!, new DemoBootstrap(), DataFolder.Resolve(dir.File("data")), new MemoryLog(), folder);
        return Assert.Throws<GameStartException>(() => start.Prepare());
    }

    [Theory]
    [InlineData("{ \"Server\": ")]
    [InlineData("not json at all")]
    public void SettingsThatCannotBeParsedStopTheStartNamingTheFile(string settings)
    {
        using var dir = new TempFolder();

        var stop = Prepare(dir, settings);

        Assert.StartsWith($"the settings in {Path.Combine(dir.File("app"), "appsettings.json")} cannot be read: ", stop.Message);
        Assert.DoesNotContain("\n", stop.Message);
    }

    // The data folder is read beside the settings (the device id made there): a start that stops on a
    // setting has let that finish, so that a headless run's temporary folder can be removed behind it.
    [Theory]
    [InlineData("{ \"Ads\": { \"VideoSecond\": 2 } }", "Ads:VideoSecond is not a setting")]
    [InlineData("{ \"Server\": { \"Console\": \"maybe\" } }", "a setting has a value of the wrong kind")]
    [InlineData("{ \"Server\": { \"TokenDays\": 0 } }", "a setting is out of its range")]
    public void AStartStoppedByASettingHasFinishedWithTheDataFolder(string settings, string message)
    {
        using var dir = new TempFolder();

        var stop = Prepare(dir, settings);

        Assert.StartsWith(message, stop.Message);
        Assert.True(File.Exists(Path.Combine(dir.File("data"), DesktopPlatform.DeviceIdFile)), "the device id was made before the start stopped");
    }
}
