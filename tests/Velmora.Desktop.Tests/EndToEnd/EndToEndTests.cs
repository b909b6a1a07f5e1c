using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The built game played from start to quit by the scripts of tests/e2e, each on a fresh data folder,
/// headless; the saved preferences and the analytics file show what the player did. The scripts run
/// in a few classes side by side (<see cref="EndToEndShards"/>); under a display one script also runs
/// in a real window (<see cref="EndToEndWindowTests"/>).
/// </summary>
public class EndToEndTests : IClassFixture<DisplaySkipNote>
{
    /// <summary>Plays one script of tests/e2e and checks what it leaves; the shards (<see cref="EndToEndShards"/>) call it.</summary>
    internal static void PlayScript(string name)
    {
        var script = new E2eScript(Path.Combine(E2eScript.Folder, name + ".txt"));
        using var dir = new TempFolder();
        if (script.SeedPrefs != null) File.WriteAllText(dir.File(DataFolder.PrefsFile), script.SeedPrefs);
        foreach (var (file, text) in script.Files) File.WriteAllText(dir.File(file), text + "\n");
        var environment = new Dictionary<string, string>(script.Environment);
        using var server = script.ServerAfter is { } after ? LateServer.Start(TimeSpan.FromSeconds(after), dir.File("server"), environment) : null;

        var (code, output) = RunGame(dir.Path, environment, "--headless", "--data-dir", dir.Path, "--script", script.Path);

        Assert.True(code == 0, $"exit code {code}:\n{Tail(output)}");
        var problems = script.Problems(dir.Path).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ARestartResumesTheBoardTheLastRunSaved()
    {
        using var dir = new TempFolder();
        var (code, output) = PlayThenRestart(dir, "first-merge", "wait 4.5\nquit\n",
            () => Assert.Contains("\"row\":0,\"column\":2,\"mNum\":4", SavedBoard(dir.Path)));

        Assert.True(code == 0, Tail(output));
        Assert.Contains("\"row\":0,\"column\":2,\"mNum\":4", SavedBoard(dir.Path));
        // The second run goes straight to the game: no agreement, no second registration.
        Assert.Single(File.ReadLines(dir.File("analytics.jsonl")), l => l.Contains("\"event\":\"Reg\""));
    }

    [Fact]
    public void AGameLostWhileAimingIsStillLostAfterARestart()
    {
        using var dir = new TempFolder();
        // The lose panel is back; starting over clears the board the lost game left.
        var (code, output) = PlayThenRestart(dir, "lose-aiming-quit", "wait 6\nsee 寿司堆满啦\nclick BtnRestart\nwait 1\nquit\n");

        Assert.True(code == 0, Tail(output));
        Assert.Equal("[]", SavedBoard(dir.Path));
    }

    [Fact]
    public void AQuitDuringTheWinsFlightWinsAtTheNextStart()
    {
        using var dir = new TempFolder();
        // The next start wins: the target doubles and the board is the refill of 128, the next block on it.
        var (code, output) = PlayThenRestart(dir, "quit-win-flight", "wait-for BtnRain 30\nwait 4\nquit\n",
            () => Assert.Equal(1, SavedInt(dir.Path, "key_won")));

        Assert.True(code == 0, Tail(output));
        Assert.Equal((128, 0), (SavedInt(dir.Path, "key_target_num"), SavedInt(dir.Path, "key_won")));
        var board = SavedBoard(dir.Path);
        Assert.Contains("{\"row\":0,\"column\":2,\"mNum\":64,\"hasCoin\":0}", board);
        Assert.Contains("{\"row\":1,\"column\":1,\"mNum\":2,\"hasCoin\":0}", board);
        Assert.DoesNotContain("\"mNum\":32,\"hasCoin\":0},{\"row\":1,\"column\":2", board);
    }

    [Fact]
    public void AWheelSpinLeftMidTurnTurnsAtTheNextOpeningWithoutAnAdvert()
    {
        using var dir = new TempFolder();
        // No advert is clicked through this time: the kept spin turns as the wheel opens and is counted.
        var (code, output) = PlayThenRestart(dir, "quit-spin", "wait-for BtnRain 30\nwait 1\nclick BtnTurntable\nwait 6\nsee-no 视频广告\nquit\n");

        Assert.True(code == 0, Tail(output));
        var wheel = SavedText(dir.Path, "key_turntable_info");
        Assert.Contains("\"currentDayNum\":1", wheel);
        Assert.Contains("\"paidSpin\":-1", wheel);
    }

    /// <summary>
    /// Plays a script of tests/e2e in the folder (its first prefs.json as its header says) to a clean end,
    /// then starts the game again there with the few lines of <paramref name="again"/>: that run's exit and output.
    /// </summary>
    private static (int Code, string Output) PlayThenRestart(TempFolder dir, string name, string again, Action? afterFirst = null)
    {
        var script = new E2eScript(Path.Combine(E2eScript.Folder, name + ".txt"));
        if (script.SeedPrefs != null) File.WriteAllText(dir.File(DataFolder.PrefsFile), script.SeedPrefs);
        Assert.Equal(0, RunGame(dir.Path, script.Environment, "--headless", "--data-dir", dir.Path, "--script", script.Path).Code);
        afterFirst?.Invoke();
        File.WriteAllText(dir.File("again.txt"), again);
        return RunGame(dir.Path, script.Environment, "--headless", "--data-dir", dir.Path, "--script", "again.txt");
    }

    private static int SavedInt(string dataDir, string key)
    {
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, DataFolder.PrefsFile)));
        return prefs.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : -1;
    }

    private static string SavedText(string dataDir, string key)
    {
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, DataFolder.PrefsFile)));
        return prefs.RootElement.GetProperty(key).GetString()!;
    }

    private static string SavedBoard(string dataDir)
    {
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, DataFolder.PrefsFile)));
        return prefs.RootElement.GetProperty("key_map").GetString()!;
    }

    internal static string Tail(string output) => string.Join("\n", output.Split('\n').TakeLast(15));

    internal static (int Code, string Output) RunGame(string workDir, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        GameProcess.Run(workDir, environment, args);
}
