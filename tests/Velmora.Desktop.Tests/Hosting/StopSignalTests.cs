using System.Diagnostics;

namespace Velmora.Desktop.Tests;

/// <summary>The real game as its own process, told to stop by the system.</summary>
public class StopSignalTests
{
    // SIGTERM only: a job started in the background of a shell (as CI may run the tests) inherits
    // SIGINT and SIGHUP ignored, and the game rightly leaves them so.
    [Fact]
    public async Task AStopSignalEndsTheGameLikeTheCloseButtonWithItsSave()
    {
        const string signal = "TERM";
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("forever.txt"), "wait 1000000\n");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.dll"), "--headless", "--data-dir", dir.File("data"), "--script", dir.File("forever.txt") })
            info.ArgumentList.Add(a);
        info.Environment["VELMORA_Logging__Debug"] = "false";
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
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
            Assert.True(game.ExitCode == 0, await output + await errors);
            // The quit's save: the store whole in prefs.json, no journal left.
            Assert.True(File.Exists(dir.File("data/" + GameApp.PrefsFile)));
            Assert.False(File.Exists(dir.File("data/prefs.journal")));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
