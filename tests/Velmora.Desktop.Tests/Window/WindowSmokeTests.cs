using System.Text.Json;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;
using RL = Raylib_cs;

namespace Velmora.Desktop.Tests.Window;

/// <summary>
/// The real executable in a real window: a script waits through the loading screen, takes
/// screenshots around the agreement's start button and quits; a second run opens at the size the
/// first one left in window.json. Needs a display; without one the test is skipped, except in CI,
/// where that is a failure.
/// </summary>
[Collection(ProcessWide.Name)]
public class WindowSmokeTests : IClassFixture<DisplaySkipNote>
{
    // The loading screen's title and the agreement card, in canvas units from the top (y down).
    private const float TitleTop = 320, TitleBottom = 480, CardTop = 1250, CardBottom = 1750;

    [SkippableFact]
    public void TheWindowDrawsTheChineseTitleAndAnswersAClick()
    {
        RequireDisplay();
        using var dir = new TempFolder();
        // The regions below are measured on the default window (the first one on a smaller screen is smaller: WindowFitTests).
        Directory.CreateDirectory(dir.File("data"));
        WindowPlacement.Default.Save(dir.File("data"));
        File.WriteAllText(dir.File("smoke.txt"), "wait 7\nshot shots/before.png\nclick BtnStart\nwait 1\nshot shots/after.png\nquit\n");

        var (code, output) = RunGame(dir.Path, "--data-dir", dir.File("data"), "--script", "smoke.txt");

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("font:", output);
        var before = Screenshot.Load(dir.File("shots/before.png"));
        var after = Screenshot.Load(dir.File("shots/after.png"));
        Assert.Equal((DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight), (before.Width, before.Height));

        float scale = before.Width / 1080f;
        var title = before.Region(0, (int)(TitleTop * scale), before.Width, (int)(TitleBottom * scale));
        Assert.True(title.Distinct().Count() > 20, "the title area shows glyphs, not one flat colour");
        // The title's dark ink covers a fair share of its rows: real glyphs, not a row of boxes or nothing.
        double ink = title.Count(c => c.R + c.G + c.B < 400) / (double)title.Length;
        Assert.InRange(ink, 0.04, 0.5);

        var cardBefore = before.Region(0, (int)(CardTop * scale), before.Width, (int)(CardBottom * scale));
        var cardAfter = after.Region(0, (int)(CardTop * scale), after.Width, (int)(CardBottom * scale));
        Assert.True(cardBefore.Zip(cardAfter).Count(p => p.First != p.Second) > cardBefore.Length / 4, "the click took the agreement away for the game screen");

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File("data"), DataFolder.PrefsFile))).RootElement;
        Assert.Equal(1, prefs.GetProperty("key_first_open").GetInt32());
    }

    [SkippableFact]
    public void TheWindowOpensAtTheSizeTheLastRunLeft()
    {
        RequireDisplay();
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("data"));
        new WindowPlacement(450, 800).Save(dir.File("data"));
        File.WriteAllText(dir.File("size.txt"), "wait 0.3\nshot size.png\nquit\n");

        var (code, output) = RunGame(dir.Path, "--data-dir", dir.File("data"), "--script", "size.txt");

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var shot = Screenshot.Load(dir.File("size.png"));
        Assert.Equal((450, 800), (shot.Width, shot.Height));
        var kept = WindowPlacement.Load(dir.File("data"));
        Assert.Equal((450, 800), (kept.Width, kept.Height));
        Assert.NotNull(kept.X);
    }

    [SkippableFact]
    public void ABadSettingReadBesideTheOpeningWindowStopsTheRunWithExitCodeTwoAndItsMessage()
    {
        RequireDisplay();
        using var dir = new TempFolder();

        var (code, output) = RunGame(dir.Path, "--data-dir", dir.File("data"), "--Server:MergeNum=many");

        Assert.True(code == 2, $"exit code {code}:\n{output}");
        Assert.Contains("velmora: a setting has a value of the wrong kind", output);
        // The window closed without a frame: nothing of the run is kept.
        Assert.False(File.Exists(Path.Combine(dir.File("data"), DataFolder.PrefsFile)));
        Assert.False(File.Exists(Path.Combine(dir.File("data"), WindowPlacement.FileName)));
    }

    private static void RequireDisplay()
    {
        if (DisplaySkipNote.SkipReason is not { } why) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("CI=true, so the window test must run, but " + why);
        Skip.If(true, why);
    }

    /// <summary>Runs the built game in <paramref name="workDir"/>; output is stdout and stderr together.</summary>
    private static (int Code, string Output) RunGame(string workDir, params string[] args) => GameProcess.Run(workDir, null, args);

    private sealed class Screenshot
    {
        private readonly RL.Color[] mPixels;

        private Screenshot(int width, int height, RL.Color[] pixels)
        {
            Width = width;
            Height = height;
            mPixels = pixels;
        }

        public int Width { get; }
        public int Height { get; }

        public static Screenshot Load(string path)
        {
            Assert.True(File.Exists(path), $"{path} was written");
            var image = RL.Raylib.LoadImage(path);
            try
            {
                var pixels = new RL.Color[image.Width * image.Height];
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                        pixels[y * image.Width + x] = RL.Raylib.GetImageColor(image, x, y);
                return new Screenshot(image.Width, image.Height, pixels);
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }

        /// <summary>The pixels of rows [top, bottom) between columns [left, right).</summary>
        public (byte R, byte G, byte B)[] Region(int left, int top, int right, int bottom)
        {
            var list = new List<(byte, byte, byte)>();
            for (int y = top; y < bottom; y++)
                for (int x = left; x < right; x++)
                {
                    var c = mPixels[y * Width + x];
                    list.Add((c.R, c.G, c.B));
                }
            return list.ToArray();
        }
    }
}
