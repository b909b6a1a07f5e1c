using System.Diagnostics;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Window;

namespace Velmora.Bench;

/// <summary>
/// Start-up: from the moment the process is started to the line it prints once its first frame is
/// drawn (after EndDrawing), for the game's window and for the plain window, taking turns. Without
/// options both run through the `dotnet` host. With <c>--native GAME PLAIN</c> the native release and
/// the native plain window are measured, and the `dotnet` builds beside them in the same turns, each
/// as a ratio to the native plain window; then the time to the game screen on a second launch (the
/// agreement accepted by a first one). The game keeps one data folder; one uncounted start of each goes first.
/// </summary>
public static class StartupBench
{
    private const double Goal = 1.5;
    private const double NativeGoal = 1.3;

    public static int Run(string[] args)
    {
        int runs = Options.Int(args, "--runs", 10);
        var native = Options.Pair(args, "--native");
        var sides = new List<(string Name, Func<string, Process> Start)>();
        if (native is var (nativeGame, nativePlain))
        {
            var assets = Path.GetDirectoryName(Path.GetFullPath(nativeGame))!;
            sides.Add(("game, native", dir => WindowProcesses.StartProgram(nativeGame, dir)));
            sides.Add(("plain, native", _ => WindowProcesses.StartPlain(nativePlain)));
            sides.Add(("plain with the game's font and textures, native", _ => WindowProcesses.StartPlain(nativePlain, "--assets", assets)));
        }
        sides.Add(("game, dotnet", dir => WindowProcesses.StartGame(dir)));
        sides.Add(("plain, dotnet", _ => WindowProcesses.StartPlain()));
        sides.Add(("plain with the game's font and textures, dotnet", _ => WindowProcesses.StartPlain(WindowProcesses.PlainDll, "--assets", AppContext.BaseDirectory)));
        var dir = Directory.CreateTempSubdirectory("velmora-startup-").FullName;
        try
        {
            var times = sides.Select(_ => new List<double>()).ToArray();
            int failed = 0;
            for (int i = -1; i < runs; i++)
            {
                for (int s = 0; s < sides.Count; s++)
                {
                    var t = Time(() => sides[s].Start(dir), DesktopWindow.FirstFrameMark);
                    if (t == null) failed++;
                    else if (i >= 0) times[s].Add(t.Value);
                }
            }
            if (times.Any(t => t.Count == 0))
            {
                Console.WriteLine($"no first frame seen ({failed} failed starts)");
                return 1;
            }
            foreach (var t in times) t.Sort();
            double Median(int s) => times[s][times[s].Count / 2];
            Console.WriteLine($"load average {LoadBench.LoadAverage()}");
            for (int s = 0; s < sides.Count; s++)
                Console.WriteLine($"{sides[s].Name,-14}: median {Median(s):F0} ms, min {times[s][0]:F0}, max {times[s][^1]:F0} ({times[s].Count} runs)");
            bool met;
            if (native != null)
            {
                double plain = Median(1);
                Console.WriteLine($"ratio native game / native plain {Median(0) / plain:F2} (goal <= {NativeGoal}, ratio to goal {Median(0) / plain / NativeGoal:F2}); " +
                    $"native game / native plain with the game's font and textures {Median(0) / Median(2):F2} ({Median(0) - Median(2):+0;-0} ms)");
                Console.WriteLine($"ratio dotnet game / native plain {Median(3) / plain:F2}; dotnet game / dotnet plain {Median(3) / Median(4):F2}; " +
                    $"dotnet game / dotnet plain with the game's font and textures {Median(3) / Median(5):F2}");
                met = Median(0) / plain <= NativeGoal;
                met &= SecondLaunch(native.Value.Game, runs);
            }
            else
            {
                double ratio = Median(0) / Median(1);
                Console.WriteLine($"ratio game/plain {ratio:F2} (goal <= {Goal}, ratio to goal {ratio / Goal:F2}); " +
                    $"game / plain with the game's font and textures {Median(0) / Median(2):F2} ({Median(0) - Median(2):+0;-0} ms)");
                met = ratio <= Goal;
            }
            Console.WriteLine($"failed starts {failed}");
            return met && failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A first launch accepts the agreement (a script); the launches after it go from the loading
    // screen to the game screen by themselves, native and dotnet in turns.
    private static bool SecondLaunch(string nativeGame, int runs)
    {
        var dirs = new[] { nativeGame, WindowProcesses.GameDll }.Select(program =>
        {
            var dir = Directory.CreateTempSubdirectory("velmora-second-").FullName;
            var script = Path.Combine(dir, "accept.txt");
            File.WriteAllText(script, "wait 7\nclick BtnStart\nwait 1\nquit\n");
            using var first = WindowProcesses.StartProgram(program, dir, "--script", script);
            WindowProcesses.Drain(first);
            first.WaitForExit(60_000);
            return (Program: program, Dir: dir);
        }).ToArray();
        try
        {
            var times = dirs.Select(_ => new List<double>()).ToArray();
            for (int i = 0; i < Math.Max(3, runs / 2); i++)
                for (int s = 0; s < dirs.Length; s++)
                    if (Time(() => WindowProcesses.StartProgram(dirs[s].Program, dirs[s].Dir), GameScreenMark.Mark) is { } t) times[s].Add(t);
            bool seen = true;
            for (int s = 0; s < dirs.Length; s++)
            {
                var t = times[s];
                if (t.Count == 0) seen = false;
                t.Sort();
                Console.WriteLine(t.Count == 0
                    ? $"game screen on a second launch, {WindowProcesses.Kind(dirs[s].Program)}: never seen"
                    : $"game screen on a second launch, {WindowProcesses.Kind(dirs[s].Program)}: median {t[t.Count / 2]:F0} ms, min {t[0]:F0}, max {t[^1]:F0} ({t.Count} runs)");
            }
            if (!seen) Console.WriteLine("CHECK FAILED: a second launch never reached the game screen");
            return seen;
        }
        finally
        {
            foreach (var d in dirs) Directory.Delete(d.Dir, recursive: true);
        }
    }

    private static double? Time(Func<Process> start, string mark)
    {
        var clock = Stopwatch.StartNew();
        var process = start();
        try
        {
            return WindowProcesses.WaitFor(process, mark, TimeSpan.FromSeconds(60)) ? clock.Elapsed.TotalMilliseconds : null;
        }
        finally
        {
            WindowProcesses.Stop(process);
        }
    }
}
