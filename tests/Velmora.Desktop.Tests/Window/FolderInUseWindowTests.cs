using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using RL = Raylib_cs;

namespace Velmora.Desktop.Tests.Window;

/// <summary>
/// A second start of the window on a folder another game holds: the reason on the loading screen's
/// background, then exit 2. Needs a display; without one the test is skipped, except in CI.
/// </summary>
[Collection(ProcessWide.Name)]
public class FolderInUseWindowTests : IClassFixture<DisplaySkipNote>
{
    [SkippableFact]
    public async Task TheWindowSaysTheFolderIsInUseAndExitsWithTwo()
    {
        if (DisplaySkipNote.SkipReason is { } why)
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                Assert.Fail("CI=true, so the window test must run, but " + why);
            Skip.If(true, why);
        }
        using var dir = new TempFolder();
        var data = dir.File("data");
        File.WriteAllText(dir.File("forever.txt"), "wait 100000000\n");
        File.WriteAllText(dir.File("look.txt"), "wait 1\nshot shots/in-use.png\nquit\n");
        using var holder = GameProcess.Start(dir.Path, null, "--headless", "--data-dir", data, "--script", dir.File("forever.txt"));
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Path.Combine(data, DataFolderLock.FileName)) || !File.Exists(Path.Combine(data, "device-id")))
        {
            Assert.False(holder.HasExited, "the first game ended");
            Assert.True(DateTime.UtcNow < until, "the first game did not start");
            await Task.Delay(50);
        }

        var (code, output) = GameProcess.Run(dir.Path, null, "--data-dir", data, "--script", "look.txt");

        Assert.True(code == 2, $"exit code {code}:\n{output}");
        Assert.Contains($"velmora: the data folder {data} is in use by another running game", output);
        // The reason's line of text, dark ink on the light background, below the middle of the window.
        var image = RL.Raylib.LoadImage(dir.File("shots/in-use.png"));
        try
        {
            int top = (int)(image.Height * 1100 / 1920f), bottom = (int)(image.Height * 1220 / 1920f), ink = 0;
            for (int y = top; y < bottom; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = RL.Raylib.GetImageColor(image, x, y);
                    if (c.R + c.G + c.B < 400) ink++;
                }
            Assert.True(ink > 200, $"the reason is drawn ({ink} dark pixels)");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
        Assert.False(File.Exists(Path.Combine(data, "window.json")), "the second window wrote nothing in the folder");
    }
}
