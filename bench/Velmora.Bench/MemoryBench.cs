using System.Diagnostics;
using System.Globalization;

namespace Velmora.Bench;

/// <summary>
/// Memory: the game's window playing `--autoplay` (as a person's run would, vsync and the frame cap on)
/// against two baselines: the plain window, and the plain window holding the game's font atlas and
/// textures of the game screen's sizes (<c>--assets</c>). Each window runs alone, one after another, so
/// that the measured one holds the focus (without a window manager the last window opened has it, and the
/// game pauses when it loses it). Sampled from /proc once a second: peak resident memory (VmHWM) over the
/// first two minutes, as a ratio to each baseline and in MiB above it; on longer runs the resident memory
/// of each minute from the second on. The game must have played: its analytics events must have grown
/// after its first half minute, or the run fails without figures. With <c>--native GAME PLAIN</c> the
/// native release and the native plain window are measured (and the `dotnet` game after them, unless
/// <c>--no-dotnet</c>); <c>--smaps</c> prints where each window's resident memory lies at the end of its run.
/// <c>--steal-focus</c> opens a plain window after the game, as the bench once did by accident: the game
/// then pauses, and the run must fail.
/// </summary>
public static class MemoryBench
{
    private const double Goal = 1.6;
    private const double NativeGoal = 1.5;
    private const double AssetsGoal = 1.3;
    private const int PeakSeconds = 120;
    private const int EventsAfter = 30;
    // A playing game sends dozens of events a minute (turns, merges, adverts); a paused one sends none.
    private const int MinEvents = 10;

    private sealed record Side(string Name, Func<string, Process> Start, bool IsGame, int Seconds);

    private sealed record Measured(double PeakAtTwo, double Peak, List<(double T, double Rss)> Samples, int? EventsEarly, int? EventsLate, string? Ended);

    public static int Run(string[] args)
    {
        int seconds = Options.Int(args, "--seconds", PeakSeconds);
        int baselineSeconds = Math.Min(seconds, Options.Int(args, "--baseline-seconds", 40));
        var native = Options.Pair(args, "--native");
        bool stealFocus = args.Contains("--steal-focus");
        bool smaps = args.Contains("--smaps");
        double goal = native == null ? Goal : NativeGoal;
        string[] autoplay = ["--autoplay", "100000"];
        var sides = new List<Side>();
        if (native is var (nativeGame, nativePlain))
        {
            var assets = Path.GetDirectoryName(Path.GetFullPath(nativeGame))!;
            sides.Add(new("plain, native", _ => WindowProcesses.StartPlain(nativePlain), false, baselineSeconds));
            sides.Add(new("plain with the game's font and textures, native", _ => WindowProcesses.StartPlain(nativePlain, "--assets", assets), false, baselineSeconds));
            sides.Add(new("game, native", dir => WindowProcesses.StartProgram(nativeGame, dir, autoplay), true, seconds));
            if (!args.Contains("--no-dotnet")) sides.Add(new("game, dotnet", dir => WindowProcesses.StartGame(dir, autoplay), true, seconds));
        }
        else
        {
            sides.Add(new("plain, dotnet", _ => WindowProcesses.StartPlain(), false, baselineSeconds));
            sides.Add(new("plain with the game's font and textures, dotnet", _ => WindowProcesses.StartPlain(WindowProcesses.PlainDll, "--assets", AppContext.BaseDirectory), false, baselineSeconds));
            sides.Add(new("game, dotnet", dir => WindowProcesses.StartGame(dir, autoplay), true, seconds));
        }
        Console.WriteLine($"each window alone, one after another; load average {LoadBench.LoadAverage()}");
        var results = new List<Measured>();
        var problems = new List<string>();
        foreach (var side in sides)
        {
            var m = Measure(side, stealFocus && side.IsGame, smaps);
            results.Add(m);
            string events = side.IsGame ? $", analytics events {m.EventsEarly} at {EventsAfter} s and {m.EventsLate} at the end" : "";
            Console.WriteLine($"{side.Name}: peak over the first {Math.Min(side.Seconds, PeakSeconds)} s {m.PeakAtTwo:F1} MiB, over its {side.Seconds} s {m.Peak:F1} MiB{events}; load {LoadBench.LoadAverage()}");
            if (m.Ended != null) problems.Add($"{side.Name} ended early ({m.Ended})");
            if (side.IsGame && (m.EventsEarly is not { } early || m.EventsLate is not { } late || late - early < MinEvents))
                problems.Add($"{side.Name} did not play: its analytics events went from {m.EventsEarly?.ToString(CultureInfo.InvariantCulture) ?? "none"} at {EventsAfter} s to {m.EventsLate?.ToString(CultureInfo.InvariantCulture) ?? "none"} (at least {MinEvents} more expected)");
        }
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Console.WriteLine("CHECK FAILED: " + problem);
            Console.WriteLine("no figures: what was measured did not do its work");
            return 1;
        }

        bool met = true;
        var plain = results[0];
        var withAssets = results[1];
        for (int s = 2; s < sides.Count; s++)
        {
            var game = results[s];
            double toPlain = game.PeakAtTwo / plain.PeakAtTwo, toAssets = game.PeakAtTwo / withAssets.PeakAtTwo;
            bool first = s == 2;
            Console.WriteLine($"{sides[s].Name}: {toPlain:F2} x the plain window (+{game.PeakAtTwo - plain.PeakAtTwo:F1} MiB{(first ? $"; goal <= {goal}" : "")}), " +
                $"{toAssets:F2} x the plain window with the game's font and textures (+{game.PeakAtTwo - withAssets.PeakAtTwo:F1} MiB{(first && native != null ? $"; goal <= {AssetsGoal}" : "")})");
            if (first) met &= toPlain <= goal && (native == null || toAssets <= AssetsGoal);
            if (seconds > PeakSeconds + 60)
            {
                var minutes = game.Samples.GroupBy(x => (int)(x.T / 60)).Where(g => g.Key >= 1)
                    .Select(g => (Minute: g.Key + 1, Mean: g.Average(x => x.Rss), Max: g.Max(x => x.Rss))).ToList();
                if (minutes.Count == 0) continue;
                Console.WriteLine($"{sides[s].Name} resident by minute (mean / max MiB): " + string.Join("  ", minutes.Select(m => $"{m.Minute}: {m.Mean:F1}/{m.Max:F1}")));
                double growth = minutes[^1].Mean - minutes[0].Mean;
                bool flat = growth <= Math.Max(2, minutes[0].Mean * 0.02);
                Console.WriteLine($"{sides[s].Name} growth from minute {minutes[0].Minute} to minute {minutes[^1].Minute}: {growth:+0.0;-0.0} MiB of the mean ({(flat ? "flat" : "growing")})");
                if (first) met &= flat;
            }
        }
        return met ? 0 : 1;
    }

    private static Measured Measure(Side side, bool stealFocus, bool smaps)
    {
        var dir = Directory.CreateTempSubdirectory("velmora-memory-").FullName;
        var process = side.Start(dir);
        WindowProcesses.Drain(process);
        Process? thief = null;
        try
        {
            if (stealFocus)
            {
                Thread.Sleep(3000);
                thief = WindowProcesses.StartPlain();
                WindowProcesses.Drain(thief);
            }
            var samples = new List<(double T, double Rss)>();
            double peakAtTwo = 0, peak = 0;
            int? early = null;
            string? ended = null;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < side.Seconds)
            {
                Thread.Sleep(1000);
                double t = clock.Elapsed.TotalSeconds;
                var m = WindowProcesses.Memory(process.Id);
                if (m == null || process.HasExited)
                {
                    ended = process.HasExited ? "exit " + process.ExitCode.ToString(CultureInfo.InvariantCulture) : "gone";
                    break;
                }
                samples.Add((t, m.Value.Rss));
                peak = m.Value.Peak;
                if (t <= PeakSeconds + 1) peakAtTwo = peak;
                if (early == null && t >= EventsAfter && side.IsGame) early = Events(dir);
            }
            int? late = side.IsGame ? Events(dir) : null;
            if (smaps && ended == null) PrintSmaps(process.Id, side.Name);
            return new Measured(peakAtTwo, peak, samples, early, late, ended);
        }
        finally
        {
            if (thief != null) WindowProcesses.Stop(thief);
            WindowProcesses.Stop(process);
            Directory.Delete(dir, recursive: true);
        }
    }

    // The lines of the game's analytics log: one per event it sent.
    private static int? Events(string dir)
    {
        var path = Path.Combine(dir, "analytics.jsonl");
        try
        {
            return File.Exists(path) ? File.ReadLines(path).Count() : 0;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Resident memory by mapping (file name, or the kind of anonymous memory), largest first.</summary>
    private static void PrintSmaps(int pid, string name)
    {
        var sums = new Dictionary<string, double>(StringComparer.Ordinal);
        string current = "?";
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                current = parts.Length >= 6 ? Path.GetFileName(parts[5]) is { Length: > 0 } file ? file : parts[5] : "[anonymous]";
                if (parts.Length >= 6 && parts[5].StartsWith('[')) current = parts[5];
                if (parts.Length >= 7 && parts[6] == "(deleted)") current += " (deleted)";
            }
            else if (parts.Length >= 2 && parts[0] == "Rss:")
            {
                sums[current] = sums.GetValueOrDefault(current) + double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024;
            }
        }
        Console.WriteLine($"{name}, resident by mapping (MiB), total {sums.Values.Sum():F1}: " +
            string.Join(", ", sums.OrderByDescending(s => s.Value).Where(s => s.Value >= 0.5).Select(s => $"{s.Key} {s.Value:F1}")));
    }
}
