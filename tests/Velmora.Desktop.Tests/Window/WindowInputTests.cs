using System.Diagnostics;
using System.Text.Json;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

/// <summary>
/// The real executable in a real window, driven by the display's own input (xdotool): a press and
/// release that reach the window together (an instant click, an instant key tap) and a resize after
/// the board started, as players meet them. The game's script marks each moment with a screenshot;
/// the test waits for the file, acts on the window, and the script goes on. Needs a display and
/// xdotool; without them the tests are skipped, except in CI, where that is a failure.
/// </summary>
[Collection(ProcessWide.Name)]
public class WindowInputTests : IClassFixture<DisplaySkipNote>, IClassFixture<XdotoolSkipNote>
{
    [SkippableFact]
    public void AnInstantClickOrKeyTapCountsOnTheAgreementTheSettingsGearAndTheBoard()
    {
        RequireDisplayAndXdotool();
        using var dir = new TempFolder();
        // The coordinates below are the default window's, kept from a run before on this larger screen.
        Directory.CreateDirectory(dir.File("data"));
        WindowPlacement.Default.Save(dir.File("data"));
        // Each "shot" is the moment the test acts; the click on BtnClose fails the run if the
        // settings panel did not open.
        File.WriteAllText(dir.File("taps.txt"), string.Join('\n',
            "wait 7", "shot agreement.png", "wait 3",
            "shot game.png", "wait 2", "click BtnClose", "wait 1",
            "shot board.png", "wait 2", "quit", ""));
        using var game = GameRun.Start(dir.Path, "--data-dir", dir.File("data"), "--script", "taps.txt");

        game.WaitFor("agreement.png");
        // The agreement's "同意并开始" button at the default 540 × 960 (canvas 540, 1710 at half size).
        Xdo("mousemove", "--window", game.Window, "270", "855", "click", "1");
        game.WaitFor("game.png");
        // The settings gear (canvas 85, 100).
        Xdo("mousemove", "--window", game.Window, "42", "50", "click", "1");
        game.WaitFor("board.png");
        Xdo("key", "--window", game.Window, "Down");

        var (code, output) = game.Finish();
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var prefs = Prefs(dir.File("data"));
        Assert.Equal(1, prefs.GetProperty("key_first_open").GetInt32());
        // The tapped Down dropped the first block: it lies in the middle column's bottom cell.
        Assert.Contains(Board(prefs), b => b is (2, 0));
    }

    [SkippableFact]
    public void AfterAResizeTheBlockGoesToTheColumnUnderThePointer()
    {
        RequireDisplayAndXdotool();
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(dir.File("data/prefs.json"), "{\"key_first_open\":1}");
        File.WriteAllText(dir.File("resize.txt"), string.Join('\n', "wait 6", "shot game.png", "wait 2", "shot resized.png", "wait 3", "quit", ""));
        using var game = GameRun.Start(dir.Path, "--data-dir", dir.File("data"), "--script", "resize.txt");

        game.WaitFor("game.png");
        Xdo("windowmove", game.Window, "0", "0");
        Xdo("windowsize", game.Window, "1600", "900");
        game.WaitFor("resized.png");
        // At 1600 × 900 the canvas is 0.46875 pixels a unit, 546.875 pixels from the left: the
        // middle column is at x 800, the leftmost at 622; the board's middle at y 492.
        Xdo("mousemove", "--window", game.Window, "800", "492", "mousedown", "1", "sleep", "0.15",
            "mousemove", "--window", game.Window, "700", "492", "sleep", "0.15",
            "mousemove", "--window", game.Window, "622", "492", "sleep", "0.15", "mouseup", "1", "sleep", "0.15",
            "key", "--window", game.Window, "Down");

        var (code, output) = game.Finish();
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains(Board(Prefs(dir.File("data"))), b => b is (0, 0));
    }

    private static JsonElement Prefs(string dataDir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, DataFolder.PrefsFile))).RootElement;

    /// <summary>The saved board's blocks as (column, row).</summary>
    private static List<(int Column, int Row)> Board(JsonElement prefs) =>
        JsonDocument.Parse(prefs.GetProperty("key_map").GetString()!).RootElement.EnumerateArray()
            .Select(b => (b.GetProperty("column").GetInt32(), b.GetProperty("row").GetInt32())).ToList();

    /// <summary>Why the window input tests are skipped here, or null when they run.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY: the window input tests need a display (run the tests under xvfb-run -a)"
            : !OnPath("xdotool") ? "no xdotool: the window input tests send the display's own clicks and keys with it (apt-get install xdotool)" : null;

    private static void RequireDisplayAndXdotool()
    {
        string? why = SkipReason;
        if (why == null) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("CI=true, so the window input tests must run, but " + why);
        Skip.If(true, why);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    private static void Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error}");
    }

    /// <summary>The built game running in a folder (<see cref="GameProcess"/>), with its window found.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly GameProcess mGame;
        private readonly string mDir;

        private GameRun(GameProcess game, string dir)
        {
            mGame = game;
            mDir = dir;
        }

        public string Window { get; private set; } = "";

        public static GameRun Start(string workDir, params string[] args) => new(GameProcess.Start(workDir, null, args), workDir);

        /// <summary>Waits until the script has written this screenshot (the frame is on screen), and finds the window once.</summary>
        public void WaitFor(string shot)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(mDir, shot)))
            {
                if (mGame.HasExited) Assert.Fail($"the game ended before {shot}:\n{mGame.Output}");
                if (DateTime.UtcNow > deadline) Assert.Fail($"no {shot} within 60 s");
                Thread.Sleep(20);
            }
            if (Window.Length > 0) return;
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
            foreach (var a in new[] { "search", "--pid", mGame.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^" + DesktopWindow.Title + "$" }) info.ArgumentList.Add(a);
            using var search = Process.Start(info)!;
            Window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            search.WaitForExit();
            Assert.True(Window.Length > 0, "the game's window was not found");
        }

        public (int Code, string Output) Finish()
        {
            if (!mGame.WaitForExit(TimeSpan.FromSeconds(60))) Assert.Fail("the game did not quit within 60 s");
            return (mGame.ExitCode, mGame.Output);
        }

        public void Dispose() => mGame.Dispose();
    }
}
