using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Game.Net;

namespace Velmora.Bench;

/// <summary>
/// What the preference store costs the frames that change it: a store shaped like a player's save
/// (the board of 35 blocks, the credit outbox with <c>--credits</c> waiting credits, tasks, the
/// user), and for a fixed stretch of wall time every frame changes two cells of the board and one
/// counter, as a turn does, then saves. With credits waiting, every frame also changes the outbox
/// (a new credit at its end, or its oldest acknowledged, in turns), its text made by the game's own
/// <see cref="CreditOutboxText"/>. Times every save (the once-a-second flush to the disk and any
/// compaction included), with and without making the outbox's text, and counts the bytes it
/// allocates. Then the journal is let grow to its largest, the folder is copied as a
/// kill would leave it, and the copy is opened as the next start does. The folder is a temporary one
/// on the disk of the system's temporary folder, or <c>--dir</c>.
/// </summary>
public static class PrefsBench
{
    private const string Outbox = "key_credit_outbox";

    public static int Run(string[] args)
    {
        int seconds = Options.Int(args, "--seconds", 5);
        // Changed frames per second: the autoplay's goal of 2,000 turns a second changes the store about twice a turn.
        int rate = Options.Int(args, "--rate", 4000);
        int waiting = Options.Int(args, "--credits", 8);
        // Untimed frames first, so the runtime has compiled the save's code as a long session has.
        int warmup = Options.Int(args, "--warmup", rate);
        int i = Array.IndexOf(args, "--dir");
        var dir = i >= 0 && i + 1 < args.Length
            ? Directory.CreateDirectory(Path.Combine(args[i + 1], "velmora-prefs-" + Guid.NewGuid().ToString("N")[..8])).FullName
            : Directory.CreateTempSubdirectory("velmora-prefs-").FullName;
        try
        {
            var log = new MemoryLog();
            var path = Path.Combine(dir, "prefs.json");
            var journal = Path.ChangeExtension(path, ".journal");
            var store = PreferenceStore.Open(path, log);
            var board = new SavedBoard();
            var outbox = new OutboxText(waiting);
            Seed(store, board, outbox);
            store.SaveWhole(log);
            var times = new double[Math.Min(4_000_000, rate * seconds + 1000)];
            var whole = new double[times.Length];
            long allocated = 0, largest = 0, appended = 0, compactions = 0, last = 0;
            int frames = 0;

            int made = 0;
            void Frame()
            {
                board.Turn();
                store.SetString("key_map", board.Text);
                store.SetInt(made % 2 == 0 ? "key_score" : "key_merge_count", made);
            }

            void Step()
            {
                Frame();
                if (waiting > 0) outbox.Change(made, store);
                made++;
                store.SaveFrame(log);
            }

            for (int w = 0; w < warmup; w++) Step();

            int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            var paused = GC.GetTotalPauseDuration();
            var wall = Stopwatch.StartNew();
            long start = Stopwatch.GetTimestamp(), end = start + seconds * Stopwatch.Frequency;
            while (frames < times.Length && Stopwatch.GetTimestamp() < end)
            {
                // The frames between changes do other work; a save that falls behind is not made up for.
                while (Stopwatch.GetTimestamp() < start + frames * Stopwatch.Frequency / rate) Thread.SpinWait(20);
                Frame();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                if (waiting > 0) outbox.Change(made, store);
                made++;
                long t1 = Stopwatch.GetTimestamp();
                store.SaveFrame(log);
                long t2 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                times[frames] = (t2 - t1) * 1e6 / Stopwatch.Frequency;
                whole[frames++] = (t2 - t0) * 1e6 / Stopwatch.Frequency;
                long now = Length(journal);
                if (now >= last) appended += now - last;
                else compactions++;
                last = now;
                largest = Math.Max(largest, now);
            }
            double total = wall.Elapsed.TotalSeconds;
            var slowest = Enumerable.Range(0, frames).OrderByDescending(f => times[f]).Take(5).Select(f => $"{times[f] / 1000:F1} ms at {f / (double)rate:F2} s").ToArray();
            Console.WriteLine($"changed frames {frames} in {total:F1} s ({frames / total:F0} per second), {waiting} credits waiting, store {Length(path)} B on disk beside {string.Join(", ", Directory.GetFiles(dir).Select(f => $"{Path.GetFileName(f)} {Length(f)} B"))}");
            Console.WriteLine("save per changed frame: " + Summary(times.AsSpan(0, frames)) + $"; allocated {allocated / (double)frames:F0} B per frame (the outbox's text included); " +
                $"collections of generation 0, 1, 2: {string.Join(", ", collections.Select((c, g) => GC.CollectionCount(g) - c))}, pausing {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F0} ms");
            double wholeMean = Mean(whole.AsSpan(0, frames));
            if (waiting > 0) Console.WriteLine("making the outbox's text and saving: " + Summary(whole.AsSpan(0, frames)));
            Console.WriteLine($"journal: {appended / (double)frames:F0} B a record on average, the file written whole {compactions} times");
            Console.WriteLine("slowest saves: " + string.Join(", ", slowest));

            // The largest journal a kill can leave: it grows until the save before the one that compacts it.
            long before;
            int grown = 0;
            do
            {
                before = Length(journal);
                Step();
                grown++;
            }
            while (Length(journal) >= before && grown < 20 * rate);
            Console.WriteLine($"journal: largest seen while timing {largest:N0} B; {grown} frames more until it was compacted at {before:N0} B");
            // Grown again to that size, the folder is copied as a kill leaves it.
            while (Length(journal) < before && grown < 40 * rate)
            {
                Step();
                grown++;
            }
            var (ok, slowestOpen) = Reopen(store, journal);
            // The journal never holds more than its threshold and one record, which is never longer than the values written whole.
            long bound = PreferenceStore.CompactAt + Length(path) + 100;
            bool met = wholeMean < 50 && slowestOpen < 100 && largest <= bound;
            Console.WriteLine($"goals: a save {wholeMean:F1} us on average (< 50), a reopen {slowestOpen:F1} ms at most (< 100), the journal {largest:N0} B at most (<= {bound:N0}): {(met ? "met" : "NOT met")}");
            if (log.Lines.Count > 0) Console.WriteLine("log: " + string.Join(" | ", log.Lines.Take(5).Select(l => l.Message)));
            return ok && met && log.Errors.Count() == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Copies the folder as a kill leaves it and opens the copy the way the next start does, three times.</summary>
    private static (bool Whole, double SlowestMs) Reopen(PreferenceStore store, string journal)
    {
        var copies = new List<string>();
        var folder = Path.GetDirectoryName(journal)!;
        for (int copy = 0; copy < 3; copy++)
        {
            var to = Directory.CreateDirectory(Path.Combine(folder, "crashed-" + copy)).FullName;
            foreach (var file in new[] { store.Path!, journal }) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            copies.Add(to);
        }
        Console.WriteLine($"reopening a journal of {Length(journal):N0} B beside a store file of {Length(store.Path!):N0} B:");
        bool whole = true;
        double slowest = 0;
        foreach (var to in copies)
        {
            var openLog = new MemoryLog();
            long t0 = Stopwatch.GetTimestamp();
            var reopened = PreferenceStore.Open(Path.Combine(to, "prefs.json"), openLog);
            long t1 = Stopwatch.GetTimestamp();
            slowest = Math.Max(slowest, (t1 - t0) * 1000.0 / Stopwatch.Frequency);
            reopened.SetInt("key_coin", reopened.GetInt("key_coin") + 1);
            reopened.SaveFrame(openLog);
            reopened.SetInt("key_coin", reopened.GetInt("key_coin") - 1);
            long t2 = Stopwatch.GetTimestamp();
            bool same = reopened.ToJson() == store.ToJson() && reopened.LoadProblems.Count == 0;
            whole &= same;
            Console.WriteLine($"  open {(t1 - t0) * 1000.0 / Stopwatch.Frequency:F1} ms ({reopened.Replayed.Records} records replayed), the next frame's save (the file written whole) {(t2 - t1) * 1000.0 / Stopwatch.Frequency:F1} ms: {(same ? "whole, every value read back" : "NOT the store as saved: " + string.Join("; ", reopened.LoadProblems))}");
        }
        return (whole, slowest);
    }

    private static double Mean(ReadOnlySpan<double> times)
    {
        double mean = 0;
        foreach (var t in times) mean += t;
        return mean / times.Length;
    }

    private static string Summary(Span<double> times)
    {
        double mean = Mean(times);
        times.Sort();
        return $"mean {mean:F1} us, median {times[times.Length / 2]:F1} us, p99 {times[(int)(times.Length * 0.99)]:F1} us, max {times[^1]:F0} us";
    }

    private static long Length(string file) => File.Exists(file) ? new FileInfo(file).Length : 0;

    private static void Seed(PreferenceStore store, SavedBoard board, OutboxText outbox)
    {
        store.SetInt("key_coin", 60);
        store.SetString("key_config_info", "{\"merge_num\":5}");
        if (outbox.Waiting > 0) store.SetString(Outbox, outbox.Text());
        store.SetInt("key_first_open", 1);
        store.SetInt("key_hammer", 0);
        store.SetInt("key_high_score", 5296);
        store.SetInt("key_magic", 1);
        store.SetString("key_map", board.Text);
        store.SetInt("key_merge_count", 648);
        store.SetString("key_money", "17.54");
        store.SetInt("key_score", 5296);
        store.SetInt("key_target_num", 8192);
        store.SetString("key_task_info", "[" + string.Join(",", Enumerable.Range(0, 6).Select(n => $"{{\"type\":{n},\"num\":648,\"total\":8,\"time\":357,\"state\":1,\"desc\":\"今日合成次数达到8次\",\"index\":{n}}}")) + "]");
        store.SetString("key_user", "{\"avator\":\"\",\"money\":0,\"device\":1,\"channel\":\"velmora\",\"user_id\":1,\"user_name\":\"游客1\",\"device_id\":\"" + Guid.NewGuid().ToString("N") + "\"}");
        store.SetString("token", "Mr_qmfiZLkyT1XG7Z6D8uVzbvYFJ849x_Cya1eyM7tU");
    }

    /// <summary>A saved board of 35 blocks in which each turn changes two cells (a block lands, a neighbour merges).</summary>
    private sealed class SavedBoard
    {
        private readonly int[] mNums = Enumerable.Range(0, 35).Select(n => 2 << (n % 11)).ToArray();
        private int mTurn;

        public string Text { get; private set; } = "";

        public SavedBoard() => Make();

        public void Turn()
        {
            mTurn++;
            mNums[mTurn * 7 % 35] *= 2;
            mNums[(mTurn * 7 + 1) % 35] = 2 << (mTurn % 11);
            Make();
        }

        private void Make()
        {
            var text = new StringBuilder("[");
            for (int n = 0; n < 35; n++)
            {
                if (n > 0) text.Append(',');
                text.Append(CultureInfo.InvariantCulture, $"{{\"row\":{n / 5},\"column\":{n % 5},\"mNum\":{mNums[n] % 100000},\"hasCoin\":{n % 7 / 6}}}");
            }
            Text = text.Append(']').ToString();
        }
    }

    /// <summary>
    /// The credit outbox's stored text, made by the game's own <see cref="CreditOutboxText"/> from a
    /// copy of the list at each change and stored as the outbox stores it: a splice of the text it
    /// stored last while the store still holds that one.
    /// </summary>
    private sealed class OutboxText(int waiting)
    {
        private readonly CreditOutboxText mText = new();
        private List<CreditInfo> mCredits = Enumerable.Range(0, waiting).Select(Credit).ToList();
        private int mMade = waiting;
        private long mStored = -1;

        public int Waiting { get; } = waiting;

        /// <summary>A new credit on even frames, the oldest acknowledged on odd ones, stored.</summary>
        public void Change(int frame, PreferenceStore store)
        {
            var credits = new List<CreditInfo>(mCredits);
            if (frame % 2 == 0) credits.Add(Credit(mMade++));
            else credits.RemoveAt(0);
            mCredits = credits;
            var change = mText.Make(credits, mStored >= 0 && store.ChangeStamp(Outbox) == mStored);
            if (change.Whole != null) store.SetString(Outbox, change.Whole);
            else store.SpliceString(Outbox, change.Start, change.Removed, change.Inserted);
            mStored = store.ChangeStamp(Outbox);
        }

        public string Text() => mText.Make(mCredits, storedIsMine: false).Whole!;

        private static CreditInfo Credit(int n) =>
            new() { id = Guid.NewGuid().ToString("N"), money = $"0.{n % 90 + 10}", ad_count = 1 };
    }
}
