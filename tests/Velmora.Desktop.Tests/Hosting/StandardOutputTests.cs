using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Hosting;

/// <summary>
/// Standard output holds only what the program answers: the autoplay's one JSON line, nothing for a
/// script in the window, whatever the native libraries (raylib, the sound library) have to say.
/// </summary>
[Collection(ProcessWide.Name)]
public class StandardOutputTests : IClassFixture<DisplaySkipNote>
{
    [Fact]
    public void AHeadlessAutoplayAnswersItsOneJsonLineAndLogsEverythingElseToStandardError()
    {
        using var dir = new TempFolder();
        using var game = GameProcess.Start(dir.Path, null, "--data-dir", dir.File("data"), "--headless", "--autoplay", "3");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit within 90 s");

        Assert.Equal(0, game.ExitCode);
        var line = Assert.Single(game.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("{\"games\":3,", line);
        Assert.Contains("autoplay: 3 games", game.Stderr);
    }

    [SkippableFact]
    public void AWindowWithoutASoundCardWritesNothingToStandardOutput()
    {
        if (DisplaySkipNote.SkipReason is { } why)
        {
            Assert.False(string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase), "CI=true, so the window test must run, but " + why);
            Skip.If(true, why);
        }
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("quit.txt"), "wait 2\nquit\n");
        using var game = GameProcess.Start(dir.Path, null, "--data-dir", dir.File("data"), "--script", "quit.txt");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit within 90 s");

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        Assert.Equal("", game.Stdout);
        // The sound library's own printing is gone: its messages are the log's now.
        Assert.DoesNotContain("ALSA lib", game.Stderr);
    }
}
