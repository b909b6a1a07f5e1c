/*
 * Tests the placement rules as plain calculations first, then through whole runs of the game. A
 * run gets a fresh data folder with a prefs file, perhaps a saved placement, and a script that
 * waits, takes screenshots and quits; the size of the images, the saved placement or the output is
 * then checked. RunOnScreen does all this for tests that need no more than a screen size. The
 * work-area and full-screen tests start the game themselves, because they must reach its display
 * from outside.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

/// <summary>
/// The window fits the screen it opens on: the rule on its own, then the real executable on virtual
/// screens of other sizes (a laptop's 1366 × 768, a saved 2560 × 1440 window brought to 1920 × 1080)
/// and the small labels drawn from glyphs of their own size. The screenshots are kept in
/// window-shots/ beside the tests for a look. Needs xvfb-run; without it the window runs are
/// skipped, except in CI, where that is a failure.
/// </summary>
[Collection(ProcessWide.Name)]
public class WindowFitTests
{
    /// <summary>
    /// All three start at 0, 0, which the edge checks in TheWindowOpensInsideTheScreen rely on.
    /// </summary>
    private static readonly WindowFit.Area Laptop = new(0, 0, 1366, 768), FullHd = new(0, 0, 1920, 1080), Large = new(0, 0, 2560, 1440);

    /// <summary>
    /// On the laptop, 90 % of 768 is 691.2, so 691 high; 691 × 9 / 16 = 388.7 gives 388 wide,
    /// centred at (1366 - 388) / 2 = 489 and (768 - 691) / 2 = 38. The saved 2560 × 1440 becomes
    /// 972 high and 1728 wide on 1920 × 1080, and its place 1500, 900 is pulled back to 1920 - 1728
    /// = 192 and 1080 - 972 = 108.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, WindowFit.Area, WindowPlacement> Cases => new()
    {
        // A first window: the default where it fits in 90 % of the height, else smaller at 9:16, centred.
        { "first, large screen", null, Large, new(540, 960, 1010, 240) },
        { "first, laptop", null, Laptop, new(388, 691, 489, 38) },
        { "first, 1080", null, FullHd, new(540, 960, 690, 60) },
        // A saved window that fits stays as it was, where it was.
        { "saved, fits", new(450, 800, 30, 20), FullHd, new(450, 800, 30, 20) },
        // Larger than the screen: shrunk to 90 % of its height, its proportions kept, moved inside.
        { "saved, larger", new(2560, 1440, 100, 50), FullHd, new(1728, 972, 100, 50) },
        { "saved, larger, off the edge", new(2560, 1440, 1500, 900), FullHd, new(1728, 972, 192, 108) },
        { "saved, taller only", new(540, 1300, 0, 0), Laptop, new(287, 691, 0, 0) },
        // A saved size with no place is centred.
        { "saved, no place", new(540, 960), Large, new(540, 960, 1010, 240) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensInsideTheScreen(string name, WindowPlacement? saved, WindowFit.Area screen, WindowPlacement expected)
    {
        var fitted = WindowFit.Fit(saved, screen);
        Assert.True(expected == fitted, $"{name}: {fitted}");
        // A placement may lack X and Y, but a fitted one must have both, or Value throws here.
        Assert.InRange(fitted.X!.Value + fitted.Width, 0, screen.Width);
        Assert.InRange(fitted.Y!.Value + fitted.Height, 0, screen.Height);
    }

    /// <summary>
    /// The result is the overlap of monitor and work area. In the first row the right-hand monitor
    /// keeps x 1920 and width 1920 of an area 3840 wide, and the height from 27 to 1040.
    /// </summary>
    [Theory]
    // The work area spans every monitor: the window's monitor takes its own part of it.
    [InlineData(1920, 0, 1920, 1080, 0, 27, 3840, 1013, 1920, 27, 1920, 1013)]
    [InlineData(0, 0, 1366, 768, 0, 27, 1366, 700, 0, 27, 1366, 700)]
    // None published, or one that misses the monitor: the whole monitor.
    [InlineData(0, 0, 1366, 768, 0, 0, 0, 0, 0, 0, 1366, 768)]
    [InlineData(0, 0, 1366, 768, 2000, 0, 1920, 1080, 0, 0, 1366, 768)]
    public void TheMonitorsPartOfTheWorkAreaIsWhereTheWindowFits(int mx, int my, int mw, int mh, int wx, int wy, int ww, int wh, int x, int y, int w, int h)
    {
        // A width of 0 in the table means that no work area is published.
        WindowFit.Area? work = ww == 0 ? null : new(wx, wy, ww, wh);
        Assert.Equal(new WindowFit.Area(x, y, w, h), WorkArea.Within(new(mx, my, mw, mh), work));
    }

    [SkippableFact]
    public void TheFirstWindowOnALaptopScreenFitsIt()
    {
        using var dir = new TempFolder();
        // With nothing saved, the numbers are those of the laptop row in Cases, seen here in both
        // the drawn image and the placement the game saved.
        var (shot, placement, _) = RunOnScreen(dir, 1366, 768, null, "first-1366x768.png");
        Assert.Equal((388, 691), (shot.Width, shot.Height));
        Assert.Equal((388, 691), (placement.Width, placement.Height));
    }

    [SkippableFact]
    public void TheFirstWindowFitsTheWorkAreaAWindowManagerPublishes()
    {
        // Both Assert.Fail and Skip.If throw, so nothing below runs without Xvfb.
        if (!VirtualScreen.Available)
        {
            const string why = "no Xvfb: the work-area test runs the game on a virtual screen of its own (apt-get install xvfb)";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) Assert.Fail("CI=true, so it must run, but " + why);
            Skip.If(true, why);
        }
        // The work area has to be published before the game starts, since the window is fitted as
        // it opens.
        using var screen = VirtualScreen.Start(1366, 768);
        // A top bar of 27 pixels and a dock of 41 below: 700 pixels of height for windows.
        screen.PublishWorkArea(0, 27, 1366, 700);
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DataFolder.PrefsFile), "{\"key_first_open\":1,\"key_hint_shown\":1}");
        File.WriteAllText(dir.File("area.txt"), "wait 3\nshot area.png\nquit\n");
        // DISPLAY puts the game on this test's screen, whatever display the test run itself has.
        var (code, output) = GameProcess.Run(dir.Path, new Dictionary<string, string> { ["DISPLAY"] = screen.Display }, "--data-dir", data, "--script", "area.txt");

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        // 90 % of the 700 free pixels is 630, and 630 × 9 / 16 = 354.4 gives 354. Centring gives x
        // (1366 - 354) / 2 = 506 and y 27 + (700 - 630) / 2 = 62.
        Assert.Equal(new ImageSize(354, 630), ImageSize.Of(dir.File("area.png")));
        // Centred in the work area, not on the whole screen.
        Assert.Equal(new WindowPlacement(354, 630, 506, 62), WindowPlacement.Load(data));
    }

    [SkippableFact]
    public void ASavedWindowLargerThanTheScreenIsBroughtInsideAndTheCanvasFollowsIt()
    {
        using var dir = new TempFolder();
        var (shot, placement, _) = RunOnScreen(dir, 1920, 1080, new WindowPlacement(2560, 1440, 100, 50), "saved-2560x1440-on-1920x1080.png");
        Assert.Equal((1728, 972), (shot.Width, shot.Height));
        // The place is kept because 100 + 1728 and 50 + 972 still end inside the screen.
        Assert.Equal(new WindowPlacement(1728, 972, 100, 50), placement);
    }

    [SkippableTheory]
    [InlineData(360, 1000)]
    [InlineData(800, 600)]
    public void SmallLabelsAreDrawnFromGlyphsOfTheirOwnSize(int width, int height)
    {
        using var dir = new TempFolder();
        var (_, _, output) = RunOnScreen(dir, 1280, 1024, new WindowPlacement(width, height, 0, 0), $"labels-{width}x{height}.png");
        // The tool buttons' labels (24 units) at this window's scale: 8 pixels at 360 wide, 7.5 at 600 high.
        var sizes = Regex.Matches(output, @"text: glyphs of (\d+) px").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        // 24 × 360 / 1080 = 8 and 24 × 600 / 1920 = 7.5, so 6 to 10 takes in both windows. One
        // match is enough, as other texts may log other sizes.
        Assert.Contains(sizes, s => s is >= 6 and <= 10);
    }

    [SkippableFact]
    public void TheCanvasFollowsTheFullScreenSwitchBothWays()
    {
        RequireXvfb();
        // Game and xdotool must talk to the same X server, so both use the DISPLAY the tests were
        // started with.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OnPath("xdotool"))
        {
            const string why = "no DISPLAY or no xdotool: the full-screen test presses F11 on the game's window";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) Assert.Fail("CI=true, so it must run, but " + why);
            Skip.If(true, why);
        }
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DataFolder.PrefsFile), "{\"key_first_open\":1,\"key_hint_shown\":1}");
        new WindowPlacement(450, 800, 0, 0).Save(data);
        // The waits between the shots leave time for F11 to arrive and take effect; a switch that
        // comes late shows up as a wrong size below.
        File.WriteAllText(dir.File("full.txt"), "wait 5\nshot windowed.png\nwait 3\nshot full.png\nwait 3\nshot back.png\nquit\n");
        using var game = GameProcess.Start(dir.Path, null, "--data-dir", data, "--script", "full.txt");

        WaitFor(game, dir.File("windowed.png"));
        // The search prints one window id per line, and the first is used.
        var window = Xdo("search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^" + DesktopWindow.Title + "$").Split('\n')[0];
        Xdo("key", "--window", window, "F11");
        // Pressing F11 again before this shot exists could leave full screen too early.
        WaitFor(game, dir.File("full.png"));
        Xdo("key", "--window", window, "F11");
        // The script quits after back.png, so the end of the game stands in for a wait on that
        // file.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
        // The size of this display is not the test's to choose, so it is asked for.
        var screen = Xdo("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();

        Assert.Equal(new ImageSize(450, 800), ImageSize.Of(dir.File("windowed.png")));
        Assert.Equal(new ImageSize(screen[0], screen[1]), ImageSize.Of(dir.File("full.png")));
        Assert.Equal(new ImageSize(450, 800), ImageSize.Of(dir.File("back.png")));
        var kept = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(kept);
        File.Copy(dir.File("full.png"), Path.Combine(kept, "full-screen.png"), overwrite: true);
    }

    /// <summary>
    /// Polls for a screenshot, which is the test's sign of how far the script has come. A game that
    /// ends early fails at once with its output, instead of using up the 60 seconds.
    /// </summary>
    private static void WaitFor(GameProcess game, string file)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(file))
        {
            if (game.HasExited) Assert.Fail($"the game ended before {Path.GetFileName(file)}:\n{game.Output}");
            if (DateTime.UtcNow > deadline) Assert.Fail($"no {Path.GetFileName(file)} within 60 s");
            Thread.Sleep(20);
        }
        // The file is written whole once the frame is on screen; give its writer a moment to close it.
        Thread.Sleep(100);
    }

    /// <summary>
    /// Runs xdotool to its end and returns its trimmed output. A non-zero exit code fails the test
    /// with the tool's own message, so callers need not check.
    /// </summary>
    private static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error}");
        return output.Trim();
    }

    /// <summary>
    /// An unset PATH counts as empty instead of throwing.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// Plays a one-shot script on a virtual screen of the given size. With saved null no placement
    /// is written, so the game opens as on a first start. The caller owns dir, and the screenshot
    /// is copied out of it to be kept. Output is stdout followed by stderr.
    /// </summary>
    private static (ImageSize Shot, WindowPlacement Placement, string Output) RunOnScreen(TempFolder dir, int screenWidth, int screenHeight, WindowPlacement? saved, string shot)
    {
        RequireXvfb();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DataFolder.PrefsFile), "{\"key_first_open\":1}");
        saved?.Save(data);
        File.WriteAllText(dir.File("fit.txt"), $"wait 6\nshot {shot}\nquit\n");

        var info = new ProcessStartInfo("xvfb-run") { WorkingDirectory = dir.Path, RedirectStandardOutput = true, RedirectStandardError = true };
        // -a lets xvfb-run pick a free display number, and -s hands the screen size to Xvfb. The
        // game's dll runs on the host named by DOTNET_HOST_PATH, or on the dotnet of the PATH when
        // that is unset or empty.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screenWidth}x{screenHeight}x24", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "Velmora.dll"), "--data-dir", data, "--script", "fit.txt" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are drained while the game runs; a full pipe would block it until the time
        // limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // The game is a child of xvfb-run and could outlive it if only the parent were killed.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit within 90 s");
        }
        var output = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output}");

        var kept = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(kept);
        File.Copy(dir.File(shot), Path.Combine(kept, shot), overwrite: true);
        return (ImageSize.Of(dir.File(shot)), WindowPlacement.Load(data), output);
    }

    /// <summary>
    /// Returns only if xvfb-run is found, and otherwise throws: a failure in CI, a skip elsewhere.
    /// Tests that reach it therefore need SkippableFact or SkippableTheory.
    /// </summary>
    private static void RequireXvfb()
    {
        if (OnPath("xvfb-run")) return;
        const string why = "no xvfb-run: the window-fit tests open the game on virtual screens of their own sizes (apt-get install xvfb xauth)";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) Assert.Fail("CI=true, so the window-fit tests must run, but " + why);
        Skip.If(true, why);
    }

    /// <summary>A PNG's width and height, from its header.</summary>
    private readonly record struct ImageSize(int Width, int Height)
    {
        public static ImageSize Of(string path)
        {
            // A PNG has 8 bytes of signature, then the length and type of its first chunk in 8
            // more, so the width is at 16 and the height at 20, both big-endian. A file shorter
            // than 24 bytes throws.
            var header = File.ReadAllBytes(path).AsSpan(16, 8);
            return new(System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]));
        }
    }
}
