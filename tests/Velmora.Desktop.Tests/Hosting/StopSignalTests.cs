using System.Diagnostics;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Hosting;

/// <summary>The real game as its own process, told to stop by the system.</summary>
public class StopSignalTests
{
    // SIGTERM only: a job started in the background of a shell (as CI may run the tests) inherits
    // SIGINT and SIGHUP ignored, and the game rightly leaves them so.
    [SkippableFact]
    public async Task AStopSignalEndsTheGameLikeTheCloseButtonWithItsSave()
    {
        const string signal = "TERM";
        Skip.IfNot(OperatingSystem.IsLinux(), "stop signals are sent with kill, which this test finds only on Linux");
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("forever.txt"), "wait 1000000\n");
        using var game = GameProcess.Start(dir.Path, new Dictionary<string, string> { ["VELMORA_Logging__Debug"] = "false" },
            "--headless", "--data-dir", dir.File("data"), "--script", dir.File("forever.txt"));
        // Playing: the embedded server is up and the first save is written.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(dir.File("data/server-secret")) || !File.Exists(dir.File("data/prefs.journal")))
        {
            Assert.False(game.HasExited, "the game ended before the signal");
            Assert.True(DateTime.UtcNow < until, "the game did not start playing");
            await Task.Delay(50);
        }
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop on SIG" + signal);
        Assert.True(game.ExitCode == 0, game.Output);
        // The quit's save: the store whole in prefs.json, no journal left.
        Assert.True(File.Exists(dir.File("data/" + DataFolder.PrefsFile)));
        Assert.False(File.Exists(dir.File("data/prefs.journal")));
    }
}
