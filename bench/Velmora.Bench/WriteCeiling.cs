using System.Diagnostics;
using System.Security.Cryptography;
using Velmora.Server;
using Velmora.Server.Storage;

namespace Velmora.Bench;

/// <summary>
/// The write path's own ceiling: the server's store (its one writer, its batch statements, its durable
/// commits) driven from this process without HTTP, by as many callers as the load bench has clients, each a
/// user sending credits back to back with a signed pair of its own, as a request brings. What the server
/// reaches over HTTP is measured against this in the same run.
/// </summary>
internal static class WriteCeiling
{
    /// <summary>The verb: the ceiling alone, on a fresh SQLite file or on VELMORA_TEST_POSTGRES.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int callers = Options.Int(args, "--clients", 64);
        int seconds = Math.Max(1, Options.Int(args, "--seconds", 5));
        bool postgres = args.Contains("--postgres");
        var dir = Directory.CreateTempSubdirectory("velmora-ceiling-").FullName;
        try
        {
            string database = postgres
                ? Environment.GetEnvironmentVariable("VELMORA_TEST_POSTGRES") ?? throw new InvalidOperationException("VELMORA_TEST_POSTGRES is not set")
                : Path.Combine(dir, "ceiling.db");
            string before = LoadBench.LoadAverage();
            var f = await MeasureAsync(database, callers, seconds, Guid.NewGuid().ToString("N")[..8]);
            if (f.Failed + f.Refused > 0)
            {
                Console.WriteLine($"CHECK FAILED: the store failed {f.Failed} and refused {f.Refused} credits ({f.Problem})");
                return 1;
            }
            Console.WriteLine($"write path's ceiling on {(postgres ? "PostgreSQL" : "SQLite")}, {callers} callers, {seconds} s: {f.Line(seconds)}; load {before} -> {LoadBench.LoadAverage()}");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public sealed record Figures(double CreditsPerSecond, double CpuMicrosPerCredit, long Commits, int Failed, int Refused, string Problem)
    {
        /// <summary>Write calls of this process per commit (on SQLite the writer's: its WAL frames and checkpoints).</summary>
        public double WritesPerCommit { get; init; }

        /// <summary>Bytes this process wrote per commit, in KiB.</summary>
        public double KiBPerCommit { get; init; }

        public string Line(int seconds) =>
            $"{CreditsPerSecond:F0} credits/s, {Commits} commits ({CreditsPerSecond * seconds / Math.Max(1, Commits):F1} credits each" +
            // On PostgreSQL the writes are the database's, in its own processes.
            (WritesPerCommit > 0 ? $", {WritesPerCommit:F0} write calls and {KiBPerCommit:F0} KiB each" : "") +
            $"), CPU {CpuMicrosPerCredit:F0} us per credit";
    }

    // Write calls and bytes written by this process so far (/proc/self/io).
    private static (long Calls, long Bytes) WriteCalls()
    {
        long calls = 0, bytes = 0;
        foreach (var line in File.ReadLines("/proc/self/io"))
        {
            if (line.StartsWith("syscw:", StringComparison.Ordinal)) calls = long.Parse(line[6..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            else if (line.StartsWith("wchar:", StringComparison.Ordinal)) bytes = long.Parse(line[6..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        return (calls, bytes);
    }

    /// <summary>
    /// Runs <paramref name="callers"/> users for <paramref name="seconds"/> on <paramref name="database"/>
    /// (a SQLite file, made fresh, or a PostgreSQL connection string), after a warm-up.
    /// </summary>
    public static async Task<Figures> MeasureAsync(string database, int callers, int seconds, string run)
    {
        var rules = CreditRules.Of(ServerSettings.Read(BenchServerSettings.Lifted("x", database)));
        await using var store = SqlGameStore.Open(database, rules);
        await store.PrepareAsync(DateTimeOffset.UtcNow, CancellationToken.None);
        var now = DateTimeOffset.UtcNow;
        var users = await Task.WhenAll(Enumerable.Range(0, callers).Select(c => store.LoginAsync(new LoginVisit(
            $"ceiling-{run}-{c}", 1, "velmora", "1.0.0", now, "2027-01-01", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            now.AddDays(1)), CancellationToken.None)));
        await Phase(store, users, rules, TimeSpan.FromSeconds(1));
        long commitsBefore = store.Writes.Commits;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var (writesBefore, bytesBefore) = WriteCalls();
        var figures = await Phase(store, users, rules, TimeSpan.FromSeconds(seconds));
        double cpuMicros = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMicroseconds;
        var (writesAfter, bytesAfter) = WriteCalls();
        long commits = Math.Max(1, store.Writes.Commits - commitsBefore);
        return figures with
        {
            CpuMicrosPerCredit = cpuMicros / Math.Max(1, figures.CreditsPerSecond * seconds), Commits = commits,
            WritesPerCommit = (double)(writesAfter - writesBefore) / commits, KiBPerCommit = (bytesAfter - bytesBefore) / 1024.0 / commits,
        };
    }

    // Each user's balance as the store last answered, across the warm-up and the measured phase.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<long, decimal> sBalances = new();

    private static async Task<Figures> Phase(SqlGameStore store, UserRecord[] users, CreditRules rules, TimeSpan length)
    {
        int done = 0, failed = 0, refused = 0;
        string problem = "";
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(users.Select(user => Task.Run(async () =>
        {
            decimal balance = sBalances.GetOrAdd(user.UserId, user.TotalMoney);
            while (wall.Elapsed < length)
            {
                // What the table gives at the balance: a credit the game itself could send.
                decimal money = rules.Table?.RewardAt(balance) ?? 0.01m;
                var time = DateTimeOffset.UtcNow;
                var order = new CreditOrder(user.UserId, [new CreditLine(money, 1, CreditIds.Next())],
                    new RequestStamp(Guid.NewGuid().ToString("N"), time.AddMinutes(10).ToUnixTimeSeconds()), time, "2027-01-01");
                try
                {
                    var outcome = await store.CreditAsync(order, CancellationToken.None);
                    sBalances[user.UserId] = balance = outcome.TotalMoney;
                    if (outcome.Verdicts[0] != CreditVerdict.Applied)
                    {
                        Interlocked.Increment(ref refused);
                        problem = $"refused: {outcome.Verdicts[0]}, {money} at a balance of {outcome.TotalMoney}";
                        continue;
                    }
                    Interlocked.Increment(ref done);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Interlocked.Increment(ref failed);
                    problem = e.GetType().Name + ": " + e.Message;
                }
            }
        })));
        return new Figures(done / wall.Elapsed.TotalSeconds, 0, 0, failed, refused, problem);
    }
}
