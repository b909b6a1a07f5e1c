using System.Security.Cryptography;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Hosting;

/// <summary>Two games on one data folder, and headless runs that name none: the real game as its own processes.</summary>
public class DataFolderLockTests
{
    private static Dictionary<string, string> Quiet(TempFolder home) => new()
    {
        ["VELMORA_Logging__Debug"] = "false",
        // The player's own folder of these runs: the application-data folder under this home.
        ["HOME"] = home.Path,
        ["XDG_CONFIG_HOME"] = home.File(".config"),
    };

    // The lock file cannot be opened while its game holds it: it is left out.
    private static string Digest(string folder) => string.Join("\n", Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Where(f => Path.GetFileName(f) != DataFolderLock.FileName && Path.GetFileName(f) != "server.sock").Order()
        .Select(f => Path.GetRelativePath(folder, f) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));

    [SkippableFact]
    public async Task ASecondGameOnAFolderInUseExitsWithTwoChangingNothingAndAKillFreesTheFolder()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the first game is killed with kill, which this test finds only on Linux");
        using var dir = new TempFolder();
        using var home = new TempFolder();
        File.WriteAllText(dir.File("forever.txt"), "wait 1000000\n");
        var data = dir.File("data");
        using var first = GameProcess.Start(dir.Path, Quiet(home), "--headless", "--data-dir", data, "--script", dir.File("forever.txt"));
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Path.Combine(data, "prefs.journal")) || !File.Exists(Path.Combine(data, "server.db")))
        {
            Assert.False(first.HasExited, "the first game ended: " + (first.HasExited ? first.Output : ""));
            Assert.True(DateTime.UtcNow < until, "the first game did not start playing");
            await Task.Delay(50);
        }
        // What the second start could touch: every file but the ones the first one is writing as it plays.
        // (server.sock is the running server's socket, no file to read.)
        string[] playing = ["prefs.journal", "analytics.jsonl", "analytics.outbox", "analytics.outbox.cursor", "server.db", "server.db-wal", "server.db-shm", "server.sock"];
        string Still() => string.Join("\n", Digest(data).Split('\n').Where(l => !playing.Any(p => l.StartsWith(p + " "))));
        var before = Still();

        var (code, output) = GameProcess.Run(dir.Path, Quiet(home), "--headless", "--data-dir", data, "--autoplay", "1");

        Assert.Equal(2, code);
        Assert.Equal($"velmora: the data folder {data} is in use by another running game; close it or choose another with --data-dir", output.Trim());
        Assert.Equal(before, Still());
        Assert.False(first.HasExited);

        // SIGKILL: no quit, no clean-up; the system lets go of the lock with the process.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-KILL", first.Id.ToString()])) kill.WaitForExit();
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)));
        File.WriteAllText(dir.File("look.txt"), "wait 2\nquit\n");
        var (again, log) = GameProcess.Run(dir.Path, Quiet(home), "--headless", "--data-dir", data, "--script", dir.File("look.txt"));
        Assert.True(again == 0, log);
    }

    [Fact]
    public void AHeadlessRunWithoutADataFolderLeavesThePlayersSaveByteForByteAndRemovesItsOwn()
    {
        using var dir = new TempFolder();
        using var home = new TempFolder();
        // The player's save: a run with the window's folder, made the way the game makes it.
        var (made, madeLog) = GameProcess.Run(dir.Path, Quiet(home), "--headless", "--autoplay", "1", "--data-dir", home.File(".config/velmora"));
        Assert.True(made == 0, madeLog);
        var player = Digest(home.Path);
        var temporary = Directory.GetDirectories(Path.GetTempPath(), DataFolder.HeadlessPrefix + "*").ToHashSet();

        var (code, output) = GameProcess.Run(dir.Path, Quiet(home), "--headless", "--autoplay", "2");

        Assert.True(code == 0, output);
        Assert.Equal(player, Digest(home.Path));
        Assert.Matches($"temporary folder .*{DataFolder.HeadlessPrefix}[0-9a-f]{{12}}, removed at exit", output);
        Assert.DoesNotContain(Directory.GetDirectories(Path.GetTempPath(), DataFolder.HeadlessPrefix + "*"), d => !temporary.Contains(d));
    }
}
