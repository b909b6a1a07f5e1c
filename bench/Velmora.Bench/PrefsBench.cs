using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// What the preference store costs the frames that change it: a store shaped like a player's save
/// (about 5 KB: the board of 35 blocks, the credit outbox, tasks, the user), and for a fixed stretch
/// of wall time every frame changes the board and one counter, as a turn does, then saves. Times
/// every save (the once-a-second flush to the disk and any compaction included) and counts the bytes
/// it allocates. The folder is a temporary one on the disk of the system's temporary folder, or
/// <c>--dir</c>.
/// </summary>
public static class PrefsBench
{
    public static int Run(string[] args)
    {
        int seconds = Options.Int(args, "--seconds", 5);
        // Changed frames per second: the autoplay's goal of 2,000 turns a second changes the store about twice a turn.
        int rate = Options.Int(args, "--rate", 4000);
        int i = Array.IndexOf(args, "--dir");
        var dir = i >= 0 && i + 1 < args.Length
            ? Directory.CreateDirectory(Path.Combine(args[i + 1], "velmora-prefs-" + Guid.NewGuid().ToString("N")[..8])).FullName
            : Directory.CreateTempSubdirectory("velmora-prefs-").FullName;
        try
        {
            var log = new MemoryLog();
            var store = PreferenceStore.Open(Path.Combine(dir, "prefs.json"), log);
            Seed(store);
            store.Save(log);
            var boards = Enumerable.Range(0, 16).Select(Board).ToArray();
            var times = new double[4_000_000];
            long allocated = 0;
            int frames = 0;
            var wall = Stopwatch.StartNew();
            long start = Stopwatch.GetTimestamp(), end = start + seconds * Stopwatch.Frequency;
            while (frames < times.Length && Stopwatch.GetTimestamp() < end)
            {
                // The frames between changes do other work; a save that falls behind is not made up for.
                while (Stopwatch.GetTimestamp() < start + frames * Stopwatch.Frequency / rate) Thread.SpinWait(20);
                store.SetString("key_map", boards[frames % boards.Length]);
                store.SetInt(frames % 2 == 0 ? "key_score" : "key_merge_count", frames);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                store.SaveIfDirty(log);
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                times[frames++] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            }
            double total = wall.Elapsed.TotalSeconds;
            var reopened = PreferenceStore.Open(store.Path!, new MemoryLog());
            bool whole = reopened.LoadProblems.Count == 0 && reopened.GetString("key_map") == boards[(frames - 1) % boards.Length];
            var measured = times.AsSpan(0, frames);
            var slowest = Enumerable.Range(0, frames).OrderByDescending(f => times[f]).Take(5).Select(f => $"{times[f] / 1000:F1} ms at {f / (double)rate:F2} s").ToArray();
            double mean = 0;
            foreach (var t in measured) mean += t;
            mean /= frames;
            measured.Sort();
            Console.WriteLine($"changed frames {frames} in {total:F1} s ({frames / total:F0} per second), store {new FileInfo(store.Path!).Length} B on disk beside {string.Join(", ", Directory.GetFiles(dir).Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} B"))}");
            Console.WriteLine($"save per changed frame: mean {mean:F1} us, median {measured[frames / 2]:F1} us, p99 {measured[(int)(frames * 0.99)]:F1} us, max {measured[^1]:F0} us; allocated {allocated / (double)frames:F0} B per frame");
            Console.WriteLine("slowest saves: " + string.Join(", ", slowest));
            Console.WriteLine(whole ? "reopened: whole, the last board read back" : "reopened: NOT the last board: " + string.Join("; ", reopened.LoadProblems));
            if (log.Lines.Count > 0) Console.WriteLine("log: " + string.Join(" | ", log.Lines.Take(5).Select(l => l.Message)));
            return whole && log.Errors.Count() == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Seed(PreferenceStore store)
    {
        store.SetInt("key_coin", 60);
        store.SetString("key_config_info", "{\"merge_num\":5}");
        store.SetString("key_credit_outbox", "[" + string.Join(",", Enumerable.Range(0, 8).Select(n => $"{{\"id\":\"{Guid.NewGuid():N}\",\"money\":\"0.{n}8\",\"ad_count\":1}}")) + "]");
        store.SetInt("key_first_open", 1);
        store.SetInt("key_hammer", 0);
        store.SetInt("key_high_score", 5296);
        store.SetInt("key_magic", 1);
        store.SetString("key_map", Board(0));
        store.SetInt("key_merge_count", 648);
        store.SetString("key_money", "17.54");
        store.SetInt("key_score", 5296);
        store.SetInt("key_target_num", 8192);
        store.SetString("key_task_info", "[" + string.Join(",", Enumerable.Range(0, 6).Select(n => $"{{\"type\":{n},\"num\":648,\"total\":8,\"time\":357,\"state\":1,\"desc\":\"今日合成次数达到8次\",\"index\":{n}}}")) + "]");
        store.SetString("key_user", "{\"avator\":\"\",\"money\":0,\"device\":1,\"channel\":\"velmora\",\"user_id\":1,\"user_name\":\"游客1\",\"device_id\":\"" + Guid.NewGuid().ToString("N") + "\"}");
        store.SetString("token", "Mr_qmfiZLkyT1XG7Z6D8uVzbvYFJ849x_Cya1eyM7tU");
    }

    /// <summary>A saved board of 35 blocks, a little different for each <paramref name="variant"/>.</summary>
    private static string Board(int variant)
    {
        var text = new StringBuilder("[");
        for (int n = 0; n < 35; n++)
        {
            if (n > 0) text.Append(',');
            int num = 2 << ((n + variant) % 11);
            text.Append(CultureInfo.InvariantCulture, $"{{\"row\":{n / 5},\"column\":{n % 5},\"mNum\":{num},\"hasCoin\":{(n + variant) % 7 / 6}}}");
        }
        return text.Append(']').ToString();
    }
}
