/*
 * Picks the benchmark named by the first argument, hands it the remaining arguments and returns
 * its result as the process exit code. Verbs match exactly and case-sensitively, so a missing or
 * unknown one falls through to the usage text.
 */
using Velmora.Bench;

// One harness per verb; each prints its figures and exits non-zero when a goal or a check fails.
var verb = args.Length > 0 ? args[0] : "";
// The verb is dropped so that a harness sees only its own options: `memory --seconds 300` passes
// on `--seconds 300`. With no arguments this is an empty array, not an error.
var rest = args.Skip(1).ToArray();
// Three verbs share FarmBench, which therefore also receives the verb.
return verb switch
{
    "frames" => FrameBench.Run(rest),
    "draw" => DrawBench.Run(rest),
    "startup" => StartupBench.Run(rest),
    "memory" => MemoryBench.Run(rest),
    "autoplay" => AutoplayBench.Run(rest),
    "settings" => SettingsBench.Run(rest),
    "crash" => CrashHarness.Run(rest),
    "prefs" => PrefsBench.Run(rest),
    "load" => await LoadBench.RunAsync(rest),
    "ceiling" => await WriteCeiling.RunAsync(rest),
    "ingest" => await IngestBench.RunAsync(rest),
    "fuzz" => await FuzzBench.RunAsync(rest),
    "restart" => await RestartHarness.RunAsync(rest),
    "console" => await ConsoleBench.RunAsync(rest),
    "farm" or "hold" or "flood" => await FarmBench.RunAsync(verb, rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Velmora.Bench -- frames [--frames N] | draw [--frames N] | startup [--runs N] [--native GAME PLAIN] | memory [--seconds N] [--native GAME PLAIN] | autoplay [--runs N] [--games N] [--native GAME] [--native-only] | settings | crash [--kills N] | prefs [--seconds N] [--rate N] [--credits N] [--dir DIR] | load [--clients N] [--seconds N] [--rounds N] [--rate N] [--series A,B,C|none] [--postgres] [--instances N] [--server-process] [--refusing-server] | ceiling [--clients N] [--seconds N] [--postgres] | ingest [--clients N] [--batches N] [--batch N] [--postgres] | fuzz [--requests N] | restart [--kills N] | console [--users N] [--events-per-user N] [--runs N] [--keep] [--schema NAME] | farm [--addresses N] [--seconds N] [--devices N] [--postgres] | hold [--addresses N] [--seconds N] | flood [--addresses N] [--users N] [--postgres]");
    // Differs from the 1 that the memory and prefs benches return for a missed goal, so a script
    // can tell a mistyped verb from a failed run.
    return 2;
}
