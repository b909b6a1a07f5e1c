using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Velmora.Bench;

/// <summary>
/// The built-in bot headless (`--autoplay N --headless`), the native release and the `dotnet` build in
/// turns: the whole run from the process's start to its exit (the runtime's start, the embedded
/// server, the loading screen and the login included) in turns per wall second, the games alone, and
/// the frames of play (update time percentiles, bytes the main thread allocated per turn, by hundred
/// games). Goals: ≥ 2,000 turns per wall second for the whole run, p99 of the frames under 50 µs.
/// </summary>
public static class AutoplayBench
{
    private const double TurnsGoal = 2000;
    private const int FrameGoalMicroseconds = 50;

    public static int Run(string[] args)
    {
        int runs = Options.Int(args, "--runs", 5);
        int games = Options.Int(args, "--games", 50);
        var programs = new List<string>();
        if (Options.Text(args, "--native") is { } native) programs.Add(native);
        if (!args.Contains("--native-only")) programs.Add(WindowProcesses.GameDll);
        var results = programs.Select(_ => new List<(double Whole, JsonElement Line)>()).ToArray();
        int failed = 0;
        for (int i = 0; i < runs; i++)
        {
            for (int p = 0; p < programs.Count; p++)
            {
                var dir = Directory.CreateTempSubdirectory("velmora-autoplay-").FullName;
                try
                {
                    var start = WindowProcesses.Info(programs[p], ["--headless", "--autoplay", games.ToString(CultureInfo.InvariantCulture), "--data-dir", dir]);
                    start.Environment["VELMORA_Logging__Debug"] = "false";
                    var clock = Stopwatch.StartNew();
                    using var process = Process.Start(start)!;
                    process.ErrorDataReceived += (_, _) => { };
                    process.BeginErrorReadLine();
                    string? last = null;
                    while (process.StandardOutput.ReadLine() is { } line) if (line.StartsWith('{')) last = line;
                    process.WaitForExit();
                    double wall = clock.Elapsed.TotalSeconds;
                    if (process.ExitCode != 0 || last == null)
                    {
                        Console.WriteLine($"CHECK FAILED: {WindowProcesses.Kind(programs[p])} run {i + 1}: exit {process.ExitCode}{(last == null ? ", no summary line" : "")}");
                        failed++;
                        continue;
                    }
                    var json = JsonDocument.Parse(last).RootElement.Clone();
                    // The bot must have played what it was asked to, or the turns per second measure something else.
                    if (json.GetProperty("games").GetInt32() != games || json.GetProperty("turns").GetInt32() == 0)
                    {
                        Console.WriteLine($"CHECK FAILED: {WindowProcesses.Kind(programs[p])} run {i + 1} played {json.GetProperty("games")} games of {games}, {json.GetProperty("turns")} turns");
                        failed++;
                        continue;
                    }
                    results[p].Add((wall, json));
                    Console.WriteLine($"{WindowProcesses.Kind(programs[p])} run {i + 1}: whole {json.GetProperty("turns").GetInt32() / wall:F0} turns/s ({wall:F3} s), games {json.GetProperty("turnsPerSecond").GetDouble():F0} turns/s, " +
                        $"frames p50/p99/p99.9/max {json.GetProperty("frameP50Us")}/{json.GetProperty("frameP99Us")}/{json.GetProperty("frameP999Us")}/{json.GetProperty("frameMaxUs")} µs, {json.GetProperty("bytesPerTurn")} B/turn, by 100 games {json.GetProperty("bytesPerTurnByHundredGames")}");
                }
                finally
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        if (failed > 0)
        {
            Console.WriteLine($"no figures: {failed} runs did not play as asked");
            return 1;
        }
        bool met = true;
        for (int p = 0; p < programs.Count; p++)
        {
            var r = results[p];
            if (r.Count == 0) { met = false; continue; }
            var whole = r.Select(x => x.Line.GetProperty("turns").GetInt32() / x.Whole).Order().ToArray();
            var gamesOnly = r.Select(x => x.Line.GetProperty("turnsPerSecond").GetDouble()).Order().ToArray();
            var p99 = r.Select(x => x.Line.GetProperty("frameP99Us").GetInt32()).Order().ToArray();
            var bytes = r.Select(x => x.Line.GetProperty("bytesPerTurn").GetDouble()).Order().ToArray();
            Console.WriteLine($"{WindowProcesses.Kind(programs[p])}: whole run {whole[0]:F0}–{whole[^1]:F0} turns/s (median {whole[whole.Length / 2]:F0}, goal >= {TurnsGoal}, ratio {whole[whole.Length / 2] / TurnsGoal:F2}); " +
                $"games {gamesOnly[0]:F0}–{gamesOnly[^1]:F0} (median {gamesOnly[gamesOnly.Length / 2]:F0}); frame p99 {p99[0]}–{p99[^1]} µs (goal < {FrameGoalMicroseconds}); {bytes[0]:F0}–{bytes[^1]:F0} B/turn ({r.Count} runs)");
            if (p == 0) met &= whole[whole.Length / 2] >= TurnsGoal && p99[^1] < FrameGoalMicroseconds;
        }
        return met ? 0 : 1;
    }
}
