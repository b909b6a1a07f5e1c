using System.Diagnostics;
using System.Globalization;

namespace Velmora.Bench;

/// <summary>
/// Memory: the game's window playing `--autoplay` (as a person's run would, vsync and the frame cap on)
/// and the plain window, side by side for --seconds, sampled from /proc once a second: peak resident
/// memory (VmHWM) over the first two minutes against the plain window's, and, on longer runs, the
/// resident memory of each minute from the second on.
/// </summary>
public static class MemoryBench
{
    private const double Goal = 1.6;
    private const int PeakSeconds = 120;

    public static int Run(string[] args)
    {
        int seconds = Options.Int(args, "--seconds", PeakSeconds);
        var dir = Directory.CreateTempSubdirectory("velmora-memory-").FullName;
        var game = WindowProcesses.StartGame(dir, "--autoplay", "100000");
        var plain = WindowProcesses.StartPlain();
        WindowProcesses.Drain(game);
        WindowProcesses.Drain(plain);
        try
        {
            var samples = new List<(double T, double Rss)>();
            double gamePeakAtTwo = 0, plainPeakAtTwo = 0, gamePeak = 0, plainPeak = 0;
            var clock = Stopwatch.StartNew();
            bool ended = false;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Thread.Sleep(1000);
                var g = WindowProcesses.Memory(game.Id);
                var p = WindowProcesses.Memory(plain.Id);
                if (g == null || p == null || game.HasExited || plain.HasExited)
                {
                    ended = true;
                    break;
                }
                double t = clock.Elapsed.TotalSeconds;
                samples.Add((t, g.Value.Rss));
                gamePeak = g.Value.Peak;
                plainPeak = p.Value.Peak;
                if (t <= PeakSeconds + 1)
                {
                    gamePeakAtTwo = gamePeak;
                    plainPeakAtTwo = plainPeak;
                }
            }
            Console.WriteLine($"ran {clock.Elapsed.TotalSeconds:F0} s{(ended ? " (a process ended early: game exit " + (game.HasExited ? game.ExitCode.ToString(CultureInfo.InvariantCulture) : "-") + ")" : "")}");
            double ratio = gamePeakAtTwo / plainPeakAtTwo;
            Console.WriteLine($"peak resident over the first {Math.Min(seconds, PeakSeconds)} s: game {gamePeakAtTwo:F1} MiB, plain window {plainPeakAtTwo:F1} MiB, ratio {ratio:F2} (goal <= {Goal}, ratio to goal {ratio / Goal:F2})");
            Console.WriteLine($"peak resident over the whole run: game {gamePeak:F1} MiB, plain window {plainPeak:F1} MiB");
            bool flat = true;
            if (seconds > PeakSeconds + 60)
            {
                var minutes = samples.GroupBy(s => (int)(s.T / 60)).Where(m => m.Key >= 1)
                    .Select(m => (Minute: m.Key + 1, Mean: m.Average(s => s.Rss), Max: m.Max(s => s.Rss))).ToList();
                Console.WriteLine("game resident by minute (mean / max MiB): " + string.Join("  ", minutes.Select(m => $"{m.Minute}: {m.Mean:F1}/{m.Max:F1}")));
                var second = minutes.First(m => m.Minute == 2);
                var last = minutes[^1];
                double growth = last.Mean - second.Mean;
                flat = growth <= Math.Max(2, second.Mean * 0.02);
                Console.WriteLine($"growth from minute 2 to minute {last.Minute}: {growth:+0.0;-0.0} MiB of the mean ({(flat ? "flat" : "growing")})");
            }
            return !ended && ratio <= Goal && flat ? 0 : 1;
        }
        finally
        {
            WindowProcesses.Stop(game);
            WindowProcesses.Stop(plain);
            Directory.Delete(dir, recursive: true);
        }
    }
}
