/*
 * Compares the resident memory of the running game with that of a plain window and turns the
 * result into an exit code. Run starts the processes, samples them about once a second into
 * per-process lists and peaks, then prints ratios and, on long runs, the growth by minute. The
 * lists and arrays share the index of sides, where the game under test must come first and the
 * plain window last. Whatever happens while sampling, the processes are stopped before their
 * folders are deleted.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velmora.Bench;

/// <summary>
/// Memory: the game's window playing `--autoplay` (as a person's run would, vsync and the frame cap on)
/// and the plain window, side by side for --seconds, sampled from /proc once a second: peak resident
/// memory (VmHWM) over the first two minutes against the plain window's, and, on longer runs, the
/// resident memory of each minute from the second on. With <c>--native GAME PLAIN</c> the native release
/// and the native plain window run, and the `dotnet` build of the game beside them, each as a ratio to
/// the native plain window.
/// </summary>
public static class MemoryBench
{
    private const double Goal = 1.6;
    private const double NativeGoal = 1.5;
    /// <summary>
    /// Also the default run length, so growth by minute is reported only when --seconds asks for
    /// more than 180.
    /// </summary>
    private const int PeakSeconds = 120;

    public static int Run(string[] args)
    {
        int seconds = Options.Int(args, "--seconds", PeakSeconds);
        var native = Options.Pair(args, "--native");
        double goal = native == null ? Goal : NativeGoal;
        var dirs = new List<string>();
        // Makes a folder for one game process and notes it in dirs, so that the finally block can
        // delete it.
        string Dir() { var d = Directory.CreateTempSubdirectory("velmora-memory-").FullName; dirs.Add(d); return d; }
        // Order matters: index 0 is the side held to the goal, and the last is the plain window
        // the others are divided by.
        var sides = new List<(string Name, Process Process)>();
        if (native is var (nativeGame, nativePlain))
        {
            sides.Add(("game, native", WindowProcesses.StartProgram(nativeGame, Dir(), "--autoplay", "100000")));
            sides.Add(("game, dotnet", WindowProcesses.StartGame(Dir(), "--autoplay", "100000")));
            sides.Add(("plain, native", WindowProcesses.StartPlain(nativePlain)));
        }
        else
        {
            sides.Add(("game, dotnet", WindowProcesses.StartGame(Dir(), "--autoplay", "100000")));
            sides.Add(("plain, dotnet", WindowProcesses.StartPlain()));
        }
        foreach (var (_, p) in sides) WindowProcesses.Drain(p);
        int plain = sides.Count - 1;
        try
        {
            var samples = sides.Select(_ => new List<(double T, double Rss)>()).ToArray();
            var peakAtTwo = new double[sides.Count];
            var peak = new double[sides.Count];
            var clock = Stopwatch.StartNew();
            bool ended = false;
            while (clock.Elapsed.TotalSeconds < seconds && !ended)
            {
                Thread.Sleep(1000);
                double t = clock.Elapsed.TotalSeconds;
                for (int s = 0; s < sides.Count; s++)
                {
                    var m = WindowProcesses.Memory(sides[s].Process.Id);
                    // One missing process makes the comparison pointless, so the whole run stops
                    // and met starts out false.
                    if (m == null || sides[s].Process.HasExited)
                    {
                        ended = true;
                        break;
                    }
                    samples[s].Add((t, m.Value.Rss));
                    peak[s] = m.Value.Peak;
                    // Keeps the last peak seen in the first two minutes. The extra second lets in
                    // the final sample of a 120 s run: a pass begun at 119.5 s samples at about
                    // 120.5 s.
                    if (t <= PeakSeconds + 1) peakAtTwo[s] = peak[s];
                }
            }
            var exits = string.Join(", ", sides.Where(s => s.Process.HasExited).Select(s => $"{s.Name} exit {s.Process.ExitCode.ToString(CultureInfo.InvariantCulture)}"));
            Console.WriteLine($"ran {clock.Elapsed.TotalSeconds:F0} s{(ended ? " (a process ended early: " + exits + ")" : "")}");
            bool met = !ended;
            for (int s = 0; s < plain; s++)
            {
                // With 150 MiB against 100 MiB the ratio is 1.50, within the goal of 1.6. After a
                // very early end the divisor may be 0, which gives NaN or infinity but no
                // exception, and met is already false.
                double ratio = peakAtTwo[s] / peakAtTwo[plain];
                Console.WriteLine($"peak resident over the first {Math.Min(seconds, PeakSeconds)} s: {sides[s].Name} {peakAtTwo[s]:F1} MiB, {sides[plain].Name} {peakAtTwo[plain]:F1} MiB, ratio {ratio:F2}" +
                    (s == 0 ? $" (goal <= {goal}, ratio to goal {ratio / goal:F2})" : ""));
                // Only the first side decides; with --native the dotnet game is printed for
                // comparison.
                if (s == 0) met &= ratio <= goal;
            }
            Console.WriteLine("peak resident over the whole run: " + string.Join(", ", sides.Select((x, s) => $"{x.Name} {peak[s]:F1} MiB")));
            if (seconds > PeakSeconds + 60)
            {
                for (int s = 0; s < plain; s++)
                {
                    // Samples from 60 s up to 120 s get key 1 and are shown as minute 2. Key 0,
                    // the start-up minute, is left out, and the last minute may be only partly
                    // sampled.
                    var minutes = samples[s].GroupBy(x => (int)(x.T / 60)).Where(m => m.Key >= 1)
                        .Select(m => (Minute: m.Key + 1, Mean: m.Average(x => x.Rss), Max: m.Max(x => x.Rss))).ToList();
                    if (minutes.Count == 0) continue;
                    Console.WriteLine($"{sides[s].Name} resident by minute (mean / max MiB): " + string.Join("  ", minutes.Select(m => $"{m.Minute}: {m.Mean:F1}/{m.Max:F1}")));
                    var second = minutes[0];
                    var last = minutes[^1];
                    double growth = last.Mean - second.Mean;
                    // Growth may reach 2 MiB or 2 % of the first mean, whichever is more: 3 MiB
                    // from 150 MiB, but 2 MiB from 80 MiB. Shrinking counts as flat.
                    bool flat = growth <= Math.Max(2, second.Mean * 0.02);
                    Console.WriteLine($"{sides[s].Name} growth from minute {second.Minute} to minute {last.Minute}: {growth:+0.0;-0.0} MiB of the mean ({(flat ? "flat" : "growing")})");
                    if (s == 0) met &= flat;
                }
            }
            return met ? 0 : 1;
        }
        finally
        {
            foreach (var (_, p) in sides) WindowProcesses.Stop(p);
            foreach (var d in dirs) Directory.Delete(d, recursive: true);
        }
    }
}
