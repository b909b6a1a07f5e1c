using Velmora.Engine;

namespace Velmora.Desktop.Tests;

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
}
