using System.Diagnostics;

namespace Velmora.Bench;

/// <summary>
/// Start-up: from the moment the process is started to the line it prints once its first frame is
/// drawn (after EndDrawing), for the game's window and for the plain window, taking turns. Both run
/// through the same `dotnet` host. The game keeps one data folder; one uncounted start of each goes first.
/// </summary>
public static class StartupBench
{
    private const double Goal = 1.5;

    public static int Run(string[] args)
    {
        int runs = Options.Int(args, "--runs", 10);
        var dir = Directory.CreateTempSubdirectory("velmora-startup-").FullName;
        try
        {
            var game = new List<double>();
            var plain = new List<double>();
            int failed = 0;
            for (int i = -1; i < runs; i++)
            {
                var g = Time(() => WindowProcesses.StartGame(dir));
                var p = Time(() => WindowProcesses.StartPlain());
                if (g == null || p == null) failed++;
                if (i < 0) continue;
                if (g != null) game.Add(g.Value);
                if (p != null) plain.Add(p.Value);
            }
            game.Sort();
            plain.Sort();
            if (game.Count == 0 || plain.Count == 0)
            {
                Console.WriteLine($"no first frame seen ({failed} failed starts)");
                return 1;
            }
            double gm = game[game.Count / 2], pm = plain[plain.Count / 2];
            Console.WriteLine($"game window : median {gm:F0} ms, min {game[0]:F0}, max {game[^1]:F0} ({game.Count} runs)");
            Console.WriteLine($"plain window: median {pm:F0} ms, min {plain[0]:F0}, max {plain[^1]:F0} ({plain.Count} runs)");
            Console.WriteLine($"ratio game/plain {gm / pm:F2} (goal <= {Goal}, ratio to goal {gm / pm / Goal:F2}); failed starts {failed}");
            return gm / pm <= Goal && failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double? Time(Func<Process> start)
    {
        var clock = Stopwatch.StartNew();
        var process = start();
        try
        {
            return WindowProcesses.WaitForFirstFrame(process, TimeSpan.FromSeconds(60)) ? clock.Elapsed.TotalMilliseconds : null;
        }
        finally
        {
            WindowProcesses.Stop(process);
        }
    }
}
