using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// One end-to-end script in a real window, its screenshots checked; a class of its own so that it runs beside
/// the headless scripts rather than after them.
/// </summary>
public class EndToEndWindowTests : IClassFixture<DisplaySkipNote>
{
    [SkippableFact]
    public void InAWindowTheScriptsShotsShowEveryStep()
    {
        Skip.If(DisplaySkipNote.SkipReason != null && Environment.GetEnvironmentVariable("CI") == null, DisplaySkipNote.SkipReason);
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "CI runs the tests under a display");
        using var dir = new TempFolder();
        var script = new E2eScript(Path.Combine(E2eScript.Folder, "first-merge.txt"));

        var (code, output) = EndToEndTests.RunGame(dir.Path, script.Environment, "--data-dir", dir.File("data"), "--script", script.Path);

        Assert.True(code == 0, EndToEndTests.Tail(output));
        Assert.Empty(script.Problems(dir.File("data")));
        foreach (var shot in new[] { "loading.png", "agreement.png", "game.png", "merge.png" })
            Assert.True(new FileInfo(dir.File(shot)) is { Exists: true, Length: > 20_000 }, $"{shot} is a real picture");
        Assert.True(File.Exists(dir.File("data/" + WindowPlacement.FileName)), "the window's size is kept for the next run");
    }
}
