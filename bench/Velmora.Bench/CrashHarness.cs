/*
 * Runs the headless game as a child process, kills it after a random delay and examines the save
 * folder it leaves, round after round. Run owns the loop, the totals and the exit code, while
 * Check opens the preferences through the game's own store and reads the server's database
 * directly. What one check finds is the baseline for the next, so the folder has to stay the same
 * throughout. The process must have ended before its files are examined.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Net;

namespace Velmora.Bench;

/// <summary>
/// Kills the game (SIGKILL) at random moments of an autoplay run, again and again on the same save
/// folder. After every kill: the preferences read whole through the store (prefs.json and the
/// journal of the frames since, no record dropped), the saved board restores without a
/// dropped record, nothing kept before the kill went backwards, and the local balance equals the
/// server's total plus the credits still waiting (a credit the server already holds counts once).
/// </summary>
public static class CrashHarness
{
    /// <summary>
    /// Returns 1 if any round found damage, dropped board records, a wrong balance or a value gone
    /// backwards, or if the event tally is not sound. Runs that ended early are only reported.
    /// </summary>
    public static int Run(string[] args)
    {
        int kills = Options.Int(args, "--kills", 300);
        // The same seed repeats the delays and the games' seeds, but not the exact point of each
        // kill, which depends on how fast the process runs.
        int seed = Options.Int(args, "--seed", 1);
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("velmora-crash-").FullName;
        var game = Path.Combine(AppContext.BaseDirectory, "Velmora.dll");
        // Apart from replayed, which adds up journal records, these count rounds: a board that
        // lost five records adds one to boardDrops.
        int damaged = 0, lostCredits = 0, boardDrops = 0, wentBack = 0, exitedEarly = 0;
        int replayed = 0, tornTails = 0, staleJournals = 0, journalsLeft = 0;
        var kept = new Kept();
        var events = new EventTally();
        var wall = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < kills; i++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // So many games that a run should outlast the longest delay. Adding i to the seed
                // gives each round a different one.
                foreach (var a in new[] { game, "--headless", "--data-dir", dir, "--autoplay", "100000", "--seed", (seed + i).ToString(CultureInfo.InvariantCulture) })
                    start.ArgumentList.Add(a);
                start.Environment["VELMORA_Logging__Debug"] = "false";
                start.Environment["VELMORA_Ads__VideoSeconds"] = "1";
                using var process = Process.Start(start)!;
                // The last lines say why a run ended before its kill.
                var last = new Queue<string>();
                // Called from the readers of both output streams, which may run at the same time,
                // hence the lock. A null line marks the end of a stream.
                void Keep(string? line)
                {
                    if (line == null) return;
                    lock (last)
                    {
                        last.Enqueue(line);
                        if (last.Count > 3) last.Dequeue();
                    }
                }
                process.OutputDataReceived += (_, e) => Keep(e.Data);
                process.ErrorDataReceived += (_, e) => Keep(e.Data);
                // Both streams have to be drained, or the game would block once a redirected pipe
                // was full.
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                // The first kills land in start-up and the loading screen, the later ones in play.
                int ms = random.Next(150, 2500);
                // True if the game ended by itself within the delay, which runs from 150 to 2,499
                // ms.
                bool early = process.WaitForExit(ms);
                if (!early) process.Kill(entireProcessTree: true);
                // The overload without a timeout also waits for the redirected output to end, so
                // the last lines are complete and the files are no longer being written.
                process.WaitForExit();
                if (early)
                {
                    exitedEarly++;
                    lock (last) Console.WriteLine($"kill {i + 1}: the run ended by itself after less than {ms} ms, exit code {process.ExitCode}: {string.Join(" | ", last)}");
                }

                var check = Check(dir, kept);
                if (check.Journal is { } journal)
                {
                    journalsLeft++;
                    replayed += journal.Records;
                    if (journal.TornBytes > 0) tornTails++;
                    if (journal.Stale) staleJournals++;
                }
                if (check.Damaged) damaged++;
                if (check.BoardDrops > 0) boardDrops++;
                if (check.Lost) lostCredits++;
                if (check.WentBack) wentBack++;
                if (check.Problem != null) Console.WriteLine($"kill {i + 1} after {ms} ms: {check.Problem}");
                if (events.After(dir) is { } lostEvent) Console.WriteLine($"kill {i + 1} after {ms} ms: {lostEvent}");
                // Becomes the baseline even when a value went backwards, so one setback is
                // reported once and not in each later round. After a damaged save, Now is still
                // the old baseline.
                kept = check.Now;
            }
            Console.WriteLine($"kills {kills} in {wall.Elapsed.TotalSeconds:F0} s; damaged saves {damaged}, boards with dropped records {boardDrops}, " +
                $"balances off {lostCredits}, values gone backwards {wentBack}, runs that ended before their kill {exitedEarly}");
            Console.WriteLine($"journal: left by {journalsLeft} kills, {replayed} records replayed, {tornTails} with an unfinished last record, {staleJournals} over a newer prefs.json (not applied)");
            Console.WriteLine($"at the end: balance {kept.Money}, server total {kept.ServerTotal}, high score {kept.HighScore}, credits on the server {kept.ServerCredits}");
            Console.WriteLine(events.Summary);
            return damaged + lostCredits + boardDrops + wentBack == 0 && events.Sound ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The zero defaults let the first round pass the comparison whatever it finds.
    /// </summary>
    private sealed record Kept(decimal Money = 0, decimal ServerTotal = 0, int HighScore = 0, int ServerCredits = 0, int Merges = 0);

    private sealed record Result(Kept Now, bool Damaged, int BoardDrops, bool Lost, bool WentBack, string? Problem)
    {
        /// <summary>What opening found in the journal the kill left, if it left one.</summary>
        public JournalReplay? Journal { get; init; }
    }

    /// <summary>
    /// Checks one folder after a kill. With neither preferences nor a journal there is nothing to
    /// judge yet, and the old baseline is handed back.
    /// </summary>
    private static Result Check(string dir, Kept before)
    {
        var log = new MemoryLog();
        var prefsPath = Path.Combine(dir, "prefs.json");
        // Looked up before the store is opened, so that it tells what the kill left and not what
        // opening did.
        bool hadJournal = File.Exists(Path.Combine(dir, "prefs.journal"));
        if (!File.Exists(prefsPath) && !hadJournal) return new Result(before, false, 0, false, false, null);
        // The store as the next run opens it: prefs.json, then the records of the journal.
        var prefs = PreferenceStore.Open(prefsPath, log);
        JournalReplay? journal = hadJournal ? prefs.Replayed : null;
        // Any of three signs is enough: a load problem, a dropped journal record or a file set
        // aside as damaged. Such a file marks later rounds as damaged too for as long as it stays
        // in the folder.
        bool damaged = prefs.LoadProblems.Count > 0 || prefs.Replayed.Dropped > 0
            || Directory.EnumerateFiles(dir, "prefs.json.damaged-*").Concat(Directory.EnumerateFiles(dir, "prefs.journal.damaged-*")).Any();
        if (damaged) return new Result(before, true, 0, false, false, "damaged save: " + string.Join("; ", prefs.LoadProblems)) { Journal = journal };

        int drops = BoardDrops(prefs.GetString(MapManager.KEY_MAP), log);
        var money = Money(prefs.GetString(DataManager.KEY_MONEY, "0"));
        var (serverTotal, serverIds) = Server(Path.Combine(dir, "server.db"));
        // Say the server holds 12.00 including credit a, and the outbox lists a with 0.30 and b
        // with 0.50. Only b is waiting, so the local balance must be 12.50.
        decimal waiting = 0;
        var outbox = prefs.GetString(CreditOutbox.KEY_CREDIT_OUTBOX);
        if (outbox.Length > 0)
            foreach (var credit in JsonDocument.Parse(outbox).RootElement.EnumerateArray())
                if (!serverIds.Contains(credit.GetProperty("id").GetString()!)) waiting += Money(credit.GetProperty("money").GetString()!);
        var now = new Kept(money, serverTotal, prefs.GetInt(DataManager.KEY_HIGH_SCORE), serverIds.Count, prefs.GetInt(DataManager.KEY_MERGE_COUNT));
        // Before the first login the balance is the local one alone.
        bool lost = serverIds.Count > 0 && money != serverTotal + waiting;
        // Equal values pass, since a run killed during start-up may have added nothing.
        bool back = now.HighScore < before.HighScore || now.ServerTotal < before.ServerTotal || now.ServerCredits < before.ServerCredits;
        // Holds one message, the last that applies, while the flags in the result still report
        // each finding.
        string? problem = null;
        if (drops > 0) problem = $"the saved board lost {drops} records: {string.Join("; ", log.Lines.Select(l => l.Message))}";
        if (lost) problem = $"balance {money} but the server holds {serverTotal} and {waiting} waits";
        if (back) problem = $"went backwards: {before} -> {now}";
        return new Result(now, false, drops, lost, back, problem) { Journal = journal };
    }

    /// <summary>Records of the saved board that the restore would drop or set down.</summary>
    private static int BoardDrops(string map, MemoryLog log)
    {
        if (map.Length == 0) return 0;
        var records = JsonSerializer.Deserialize<List<BlockInfo>>(map, Json.Options) ?? [];
        // The log may already hold lines from opening the store, so only those that Clean adds are
        // counted, one for each record.
        int before = log.Lines.Count;
        SavedBoardCheck.Clean(records, log);
        return log.Lines.Count - before;
    }

    /// <summary>
    /// A missing database means the kill came before the server made it, and counts as no money and
    /// no credits.
    /// </summary>
    private static (decimal Total, HashSet<string> Ids) Server(string path)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return (0, ids);
        // Without pooling, disposing closes the file for real, so the next game does not start
        // while this process still holds it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using (var command = new SqliteCommand("SELECT credit_id FROM credits", connection))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) ids.Add(reader.GetString(0));
        using var total = new SqliteCommand("SELECT COALESCE(SUM(total_money), 0) FROM users", connection);
        // The column is in hundredths here, so 1250 becomes 12.50, the unit of the local balance.
        return (Convert.ToDecimal(total.ExecuteScalar(), CultureInfo.InvariantCulture) / 100m, ids);
    }

    /// <summary>
    /// Text that is not a number counts as 0, so an unreadable balance shows up as a mismatch with
    /// the server and not as an exception.
    /// </summary>
    private static decimal Money(string text) =>
        decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var m) ? m : 0m;
}
