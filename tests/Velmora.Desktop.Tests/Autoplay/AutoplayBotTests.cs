/*
 * Runs whole autoplay games in process through GameApp.Run, once with ads and once without, and
 * then looks at what they left behind. The tally is read from the bootstrap object after the run,
 * the save from the data folder. Its numbers are held to lower bounds that show real play, not to
 * exact scores.
 */
using System.Text.Json;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Autoplay;

/// <summary>The autoplay bot through the real game, its embedded server and the headless host.</summary>
public class AutoplayBotTests
{
    [Theory]
    [InlineData("on")]
    [InlineData("off")]
    public void AutoplayPlaysTheGamesItWasAskedForAndEndsWithASoundSave(string ads)
    {
        using var dir = new TempFolder();
        // Kept in a variable because the tally is read from this same object once Run has
        // returned.
        var bootstrap = new VelmoraBootstrap();
        var error = new StringWriter();

        int code = GameApp.Run(["--data-dir", dir.Path, "--headless", "--autoplay", "2", "--seed", "5", "--ads", ads],
            bootstrap, new StringReader(""), TextWriter.Null, error);

        // The program's error output is the failure message, as the exit code alone would not tell
        // the cause.
        Assert.True(code == 0, error.ToString());
        var tally = bootstrap.AutoplayResult!;
        Assert.Equal(2, tally.Games);
        Assert.True(tally.Turns > 10, $"only {tally.Turns} turns");
        Assert.True(tally.Merges > 0 && tally.Highest >= 8, tally.ToJson());
        // The games' own time: a turn takes at least its drop and landing; the start is counted apart.
        Assert.True(tally.SimSeconds > tally.Turns * 0.2, tally.ToJson());
        Assert.True(tally.FirstTurnWallSeconds > 0 && tally.WallSeconds > 0, tally.ToJson());
        // Compared to six decimal places, since the sum is of floating-point seconds.
        Assert.Equal(tally.TotalWallSeconds, tally.FirstTurnWallSeconds + tally.WallSeconds, 6);
        var line = JsonDocument.Parse(tally.ToJson()).RootElement;
        // Pins the field names of the JSON line; their values are not compared here.
        foreach (var field in new[] { "games", "turns", "merges", "wins", "highest", "meanScore", "simSeconds", "wallSeconds", "turnsPerSecond", "firstTurnWallSeconds", "totalWallSeconds" })
            Assert.True(line.TryGetProperty(field, out _), field);
        // A save cut short would fail to parse here, and a missing one would fail to be read.
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(File.ReadAllText(dir.File(DataFolder.PrefsFile))).RootElement.ValueKind);
    }
}
