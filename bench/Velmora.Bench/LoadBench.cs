using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using Velmora.Server.Hosting;
using Velmora.Server;

namespace Velmora.Bench;

/// <summary>
/// Load on the game server, on loopback only: the server starts in this process on 127.0.0.1 (on
/// PostgreSQL, two servers on the one database, the clients spread over both). First the write path's own
/// ceiling (<see cref="WriteCeiling"/>: the store without HTTP, as many callers as clients) on a database of
/// the same kind. Then N clients each log in and send signed credits back to back (the closed loop), and a
/// series of fixed arrival rates follows (the open loop: requests arrive at that rate whatever the answers
/// do, and a latency counts from the moment its request was due, so a stalled server shows as the queue
/// it makes). Phases against the bare endpoint (the signed pipeline and the envelope, no database) and
/// against the credits are taken in turns, so that a change of the machine's load shows in both.
/// <para>
/// Only an answer with HTTP 200 and code 200 counts; every other answer is a failed request, counted by
/// its reason, and a run with any fails without figures. Each client connects from a loopback address of
/// its own (127.0.0.2 and up), so the per-address limits see 64 players rather than one flood; the server
/// lifts only the per-minute request limits (a client here sends far faster than a person plays). The
/// credits are what the red-packet table gives at the device's balance, as the game sends them.
/// Afterwards every device logs in again and its total must equal its acknowledged credits.
/// </para>
/// <para>
/// With --server-process the server runs as Velmora.Server.dll in a process of its own instead (its own
/// collector and threads, as when it runs alone): its CPU and thread switches per request are then its
/// own (from /proc), where in one process they include the clients'.
/// </para>
/// </summary>
public static class LoadBench
{
    private const string AppId = BenchServerSettings.AppId;
    private const double CeilingShareGoal = 0.85;
    private const double CpuGoalMicros = 90;
    private const double P99RatioGoal = 1.5;

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = Options.Int(args, "--clients", 64);
        int seconds = Math.Max(5, Options.Int(args, "--seconds", 5));
        int rounds = Math.Max(1, Options.Int(args, "--rounds", 3));
        int rate = Options.Int(args, "--rate", 0);
        var seriesText = Options.Text(args, "--series") ?? (rate > 0 ? "none" : "500,1000,3000");
        var series = seriesText == "none" ? [] : seriesText.Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray();
        bool postgres = args.Contains("--postgres");
        bool serverProcess = args.Contains("--server-process");
        // A deliberately broken run: a server that refuses every request (its signing secret is not the clients').
        bool refusing = args.Contains("--refusing-server");
        int instances = serverProcess ? 1 : Options.Int(args, "--instances", postgres ? 2 : 1);
        var dir = Directory.CreateTempSubdirectory("velmora-load-").FullName;
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string database = postgres
            ? Environment.GetEnvironmentVariable("VELMORA_TEST_POSTGRES") ?? throw new InvalidOperationException("VELMORA_TEST_POSTGRES is not set")
            : Path.Combine(dir, "load.db");
        if (postgres && !database.Contains("Pool Size", StringComparison.OrdinalIgnoreCase))
        {
            // Each server's share of the clients may each hold a connection at once (the token's lookup; on
            // PostgreSQL tokens are not cached, another server may replace them), beside its 8 writers (a
            // quarter of the pool, at most 8). A pool of 32 for 64 clients made the lookups queue: 0.35 of
            // the write path's ceiling against 0.81 with room for every client. Every instance's pool
            // together must stay below the database's max_connections (docs/server.md).
            database += $";Maximum Pool Size={Math.Max(32, clients / instances + 8)}";
        }
        var run = Guid.NewGuid().ToString("N")[..8];
        var problems = new List<string>();
        var servers = new List<IAsyncDisposable>();
        try
        {
            Console.WriteLine($"load average {LoadAverage()}; {Environment.ProcessorCount} cores");
            var ceiling = await WriteCeiling.MeasureAsync(postgres ? database : Path.Combine(dir, "ceiling.db"), clients, seconds, run);
            Console.WriteLine($"write path's ceiling ({clients} callers, the store alone, no HTTP, {seconds} s): {ceiling.Line(seconds)}; load {LoadAverage()}");
            if (ceiling.Failed + ceiling.Refused > 0) problems.Add($"the ceiling's store failed {ceiling.Failed} and refused {ceiling.Refused} credits ({ceiling.Problem})");

            var serverSecret = refusing ? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) : secret;
            var section = BenchServerSettings.Lifted(serverSecret, database, ("BareEndpoint", "true"));
            var urls = new List<Uri>();
            var processes = new List<Process>();
            for (int i = 0; i < instances; i++)
            {
                if (serverProcess)
                {
                    var alone = await ServerProcess.StartAsync(dir, database, serverSecret);
                    servers.Add(alone);
                    urls.Add(alone.BaseUrl);
                    processes.Add(alone.Process);
                }
                else
                {
                    var embedded = await EmbeddedGameServer.StartAsync(section, postgres ? null : database);
                    servers.Add(embedded);
                    urls.Add(embedded.BaseUrl);
                }
            }
            var https = Enumerable.Range(0, clients).Select(c => ClientHttp(urls[c % urls.Count], c)).ToArray();
            var usage = new Usage(processes);
            var failures = new ConcurrentDictionary<string, int>();
            // Warm-up with every client: the first measured requests must not pay for start-up, compiling or
            // the connections the load needs (on PostgreSQL a new pooled connection costs milliseconds).
            await Phase(https, secret, 1, 0, "warm-" + run, bare: false, null, failures, usage);
            await Phase(https, secret, 1, 0, "warm-" + run, bare: true, null, failures, usage);

            using var serverTimes = serverProcess ? null : new ServerTimes();
            var acknowledged = new List<ConcurrentDictionary<string, decimal>>();
            string store = (postgres ? "PostgreSQL" : "SQLite") + (instances > 1 ? $", {instances} servers" : "") +
                (serverProcess ? " (server in its own process)" : "");
            string cpuWhose = serverProcess ? "the server's own" : "this process's (server and clients)";

            async Task<(Figures Bare, Figures Credits)> Loop(int perSecond, string name)
            {
                Console.WriteLine($"{clients} clients on {store}, {name}, phases of {seconds} s, {rounds} rounds of bare then credits; load {LoadAverage()}");
                var bares = new List<Figures>();
                var games = new List<Figures>();
                for (int round = 0; round < rounds; round++)
                {
                    var bare = await Phase(https, secret, seconds, perSecond, $"{run}-{name}-{round}", bare: true, serverTimes, failures, usage);
                    var game = await Phase(https, secret, seconds, perSecond, $"{run}-{name}-{round}", bare: false, serverTimes, failures, usage);
                    bares.Add(bare);
                    games.Add(game);
                    acknowledged.Add(game.Acknowledged);
                    Console.WriteLine($"  round {round + 1}: bare {bare.Line}; credits {game.Line}; logins median {game.LoginMedian:F2} ms, p99 {game.LoginP99:F2} ms; load {LoadAverage()}");
                    if (serverTimes != null)
                    {
                        Console.WriteLine($"           server's own time: credits median {game.ServerMedian:F2} ms, p99 {game.ServerP99:F2} ms; " +
                            $"bare median {bare.ServerMedian:F2} ms, p99 {bare.ServerP99:F2} ms; collector: credits {game.Collections}, bare {bare.Collections}");
                    }
                }
                return (MedianOf(bares), MedianOf(games));
            }

            var results = new List<string>();
            bool met = true;
            if (rate <= 0)
            {
                var (bare, game) = await Loop(0, "closed loop");
                double share = game.PerSecond / ceiling.CreditsPerSecond;
                results.Add($"closed loop: credits {game.PerSecond:F0}/s = {share:F2} of the write path's ceiling {ceiling.CreditsPerSecond:F0}/s (goal >= {CeilingShareGoal}); " +
                    $"bare {bare.PerSecond:F0}/s; p99 credits {game.P99:F2} ms, bare {bare.P99:F2} ms");
                results.Add($"closed loop: CPU per credit {game.CpuMicros:F0} us and {game.Switches:F1} thread switches, per bare request {bare.CpuMicros:F0} us and {bare.Switches:F1} ({cpuWhose}; goal <= {CpuGoalMicros} us per credit)");
                met &= share >= CeilingShareGoal && game.CpuMicros <= CpuGoalMicros;
            }
            foreach (var perSecond in rate > 0 ? [rate] : series)
            {
                var (bare, game) = await Loop(perSecond, $"arrivals at {perSecond}/s");
                double ratio = game.P99 / bare.P99;
                results.Add($"arrivals at {perSecond}/s: credits p99 {game.P99:F2} ms (median {game.Median:F2}), bare p99 {bare.P99:F2} ms (median {bare.Median:F2}): " +
                    $"ratio {ratio:F2} (goal <= {P99RatioGoal}); served credits {game.PerSecond:F0}/s, bare {bare.PerSecond:F0}/s; CPU per credit {game.CpuMicros:F0} us, per bare {bare.CpuMicros:F0} us");
                met &= ratio <= P99RatioGoal;
                // An open loop that could not keep its pace measured a queue, not the rate it names.
                if (game.PerSecond < perSecond * 0.9 || bare.PerSecond < perSecond * 0.9)
                    problems.Add($"at {perSecond}/s only {game.PerSecond:F0} credits/s and {bare.PerSecond:F0} bare requests/s were answered");
            }

            int mismatched = 0, devices = 0;
            foreach (var (device, sum) in acknowledged.SelectMany(a => a))
            {
                devices++;
                try
                {
                    var (ok, reply, why) = await new Client(https[devices % https.Length], secret).Post("api/v1/client/login", $"{{\"device_id\":\"{device}\",\"device\":1}}");
                    if (!ok) throw new InvalidOperationException(why);
                    var total = decimal.Parse(reply.GetProperty("data").GetProperty("user").GetProperty("totalMoney").GetString()!, CultureInfo.InvariantCulture);
                    if (total != sum) mismatched++;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    failures.AddOrUpdate("the check's login: " + Short(e.Message), 1, (_, n) => n + 1);
                }
            }
            foreach (var http in https) http.Dispose();
            if (devices == 0) problems.Add("no credit was acknowledged");
            if (mismatched > 0) problems.Add($"{mismatched} of {devices} devices have a total other than their acknowledged credits");
            if (!failures.IsEmpty)
            {
                problems.Add($"{failures.Values.Sum()} failed requests: " +
                    string.Join("; ", failures.OrderByDescending(f => f.Value).Take(5).Select(f => $"{f.Value} x {f.Key}")));
            }
            if (problems.Count > 0)
            {
                foreach (var problem in problems) Console.WriteLine("CHECK FAILED: " + problem);
                Console.WriteLine("no figures: what was measured did not do its work");
                return 1;
            }
            Console.WriteLine($"every request answered 200; {devices} devices' totals equal their acknowledged credits; load {LoadAverage()}");
            foreach (var line in results) Console.WriteLine(line);
            return met ? 0 : 1;
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
            Directory.Delete(dir, recursive: true);
        }
    }

    internal static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    private static string Short(string text) => text.Length <= 120 ? text : text[..120];

    // Each client from a loopback address of its own, as players come from addresses of their own.
    private static HttpClient ClientHttp(Uri server, int client)
    {
        var local = new IPAddress([127, 0, (byte)(client / 250), (byte)(2 + client % 250)]);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
    }

    private static Figures MedianOf(List<Figures> rounds) => rounds.OrderBy(f => f.PerSecond).ElementAt(rounds.Count / 2) with
    {
        P99 = Median(rounds.Select(f => f.P99)),
        Median = Median(rounds.Select(f => f.Median)),
        CpuMicros = Median(rounds.Select(f => f.CpuMicros)),
        Switches = Median(rounds.Select(f => f.Switches)),
    };

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private sealed record Figures(double PerSecond, double Median, double P99, ConcurrentDictionary<string, decimal> Acknowledged,
        double LoginMedian, double LoginP99, double ServerMedian, double ServerP99, double GcPauseMs, int Gen0, int Gen2, double CpuMicros, double Switches)
    {
        public string Line => $"{PerSecond:F0}/s, median {Median:F2} ms, p99 {P99:F2} ms, CPU {CpuMicros:F0} us and {Switches:F1} switches each";

        public string Collections => $"{GcPauseMs:F0} ms paused for {Gen0} collections ({Gen2} of gen2)";
    }

    /// <summary>
    /// One phase: every client logs in (credits only, outside the phase's clock), then requests go for
    /// <paramref name="seconds"/>: back to back per client, or at <paramref name="rate"/> a second in all.
    /// </summary>
    private static async Task<Figures> Phase(HttpClient[] https, string secret, int seconds, int rate, string run, bool bare,
        ServerTimes? serverTimes, ConcurrentDictionary<string, int> failures, Usage usage)
    {
        int clients = https.Length;
        var latencies = new ConcurrentBag<double>();
        var logins = new ConcurrentBag<double>();
        var acknowledged = new ConcurrentDictionary<string, decimal>();
        var players = new Client[clients];
        void Failed(string why) => failures.AddOrUpdate(Short(why), 1, (_, n) => n + 1);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var client = players[c] = new Client(https[c], secret);
            if (bare) return;
            var device = client.Device = $"load-{run}-{c}";
            long start = Stopwatch.GetTimestamp();
            var (ok, login, why) = await client.Post("api/v1/client/login", $"{{\"device_id\":\"{device}\",\"device\":1}}");
            if (!ok)
            {
                Failed("login: " + why);
                return;
            }
            logins.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            client.Token = login.GetProperty("data").GetProperty("token").GetString()!;
            acknowledged[device] = 0;
        })));

        async Task Send(Client client, long due)
        {
            if (bare)
            {
                var (ok, _, why) = await client.Post("api/v1/bench/bare", "{}");
                if (!ok)
                {
                    Failed("bare: " + why);
                    return;
                }
            }
            else
            {
                if (client.Token.Length == 0) return;
                // What the table gives at the highest balance the server may hold when it decides (the
                // acknowledged credits and every other one still on its way), as the game's packets are worth:
                // the table's rewards only fall as the balance grows, so the credit is never above it.
                decimal money;
                lock (client)
                {
                    money = RedPacketTable.Shipped.RewardAt(client.Acknowledged + client.OnTheWay);
                    client.OnTheWay += money;
                }
                var text = money.ToString("F2", CultureInfo.InvariantCulture);
                var (ok, _, why) = await client.Post("api/v1/client/pri/user", $"{{\"money\":\"{text}\",\"ad_count\":1,\"credit_id\":\"{CreditIds.Next()}\"}}");
                lock (client)
                {
                    client.OnTheWay -= money;
                    // A refused credit changes nothing; one that failed on the way may have been applied all the
                    // same, which only makes the next ones smaller than they might be.
                    if (ok) client.Acknowledged += money;
                }
                if (!ok)
                {
                    Failed("credit: " + why);
                    return;
                }
                acknowledged.AddOrUpdate(client.Device, money, (_, sum) => sum + money);
            }
            latencies.Add(Stopwatch.GetElapsedTime(due).TotalMilliseconds);
        }

        serverTimes?.Clear();
        var pausedBefore = GC.GetTotalPauseDuration();
        int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
        var usedBefore = usage.Now();
        var wall = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        if (rate <= 0)
        {
            await Task.WhenAll(players.Select(client => Task.Run(async () =>
            {
                while (wall.Elapsed < end) await Send(client, Stopwatch.GetTimestamp());
            })));
        }
        else
        {
            // Each request is due at its own moment; it is sent then, whether or not the ones before were answered.
            var sent = new List<Task>();
            long origin = Stopwatch.GetTimestamp();
            for (int n = 0; ; n++)
            {
                var dueIn = TimeSpan.FromSeconds((double)n / rate);
                if (dueIn >= end) break;
                var wait = dueIn - wall.Elapsed;
                if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait);
                long due = origin + (long)(dueIn.TotalSeconds * Stopwatch.Frequency);
                var client = players[n % clients];
                sent.Add(Task.Run(() => Send(client, due)));
            }
            await Task.WhenAll(sent);
        }
        double elapsed = wall.Elapsed.TotalSeconds;
        var (cpu, switches) = usage.Since(usedBefore);
        var sorted = latencies.Order().ToArray();
        var loginTimes = logins.Order().ToArray();
        var server = serverTimes?.Sorted() ?? [];
        int answered = Math.Max(1, sorted.Length);
        return new Figures(sorted.Length / elapsed, Percentile(sorted, 0.5), Percentile(sorted, 0.99), acknowledged,
            Percentile(loginTimes, 0.5), Percentile(loginTimes, 0.99), Percentile(server, 0.5), Percentile(server, 0.99),
            (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds, GC.CollectionCount(0) - gen0Before, GC.CollectionCount(2) - gen2Before,
            cpu.TotalMicroseconds / answered, (double)switches / answered);
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];

    /// <summary>Velmora.Server.dll in a process of its own, the bare endpoint on; killed at the end.</summary>
    private sealed class ServerProcess(Process process, Uri baseUrl) : IAsyncDisposable
    {
        public Uri BaseUrl { get; } = baseUrl;

        public Process Process => process;

        public static async Task<ServerProcess> StartAsync(string dir, string database, string secret)
        {
            int port = RestartHarness.FreePort();
            var process = RestartHarness.Start(dir, database, secret, port, BenchServerSettings.LiftedForOwnAddresses, "--Server:BareEndpoint=true");
            var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{port}/"));
            using var http = new HttpClient { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(5) };
            await RestartHarness.WaitUp(http);
            return server;
        }

        public async ValueTask DisposeAsync()
        {
            process.Kill();
            await process.WaitForExitAsync();
            process.Dispose();
        }
    }

    /// <summary>
    /// CPU time and thread switches: of the server processes when they run apart (their threads, from
    /// /proc), else of this whole process (getrusage).
    /// </summary>
    private sealed class Usage(List<Process> processes)
    {
        public (TimeSpan Cpu, long Switches) Now()
        {
            if (processes.Count == 0) return Self();
            var cpu = TimeSpan.Zero;
            long switches = 0;
            foreach (var p in processes)
            {
                p.Refresh();
                cpu += p.TotalProcessorTime;
                foreach (var task in Directory.EnumerateDirectories($"/proc/{p.Id}/task"))
                {
                    try
                    {
                        foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                        {
                            if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal) || line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                                switches += long.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
                        }
                    }
                    catch (IOException)
                    {
                        // A thread that ended meanwhile.
                    }
                }
            }
            return (cpu, switches);
        }

        public (TimeSpan Cpu, long Switches) Since((TimeSpan Cpu, long Switches) before)
        {
            var now = Now();
            return (now.Cpu - before.Cpu, now.Switches - before.Switches);
        }

        private static unsafe (TimeSpan, long) Self()
        {
            // struct rusage: two timevals, then fourteen longs; the switches are the last two.
            long* usage = stackalloc long[18];
            if (GetRusage(0, usage) != 0) return (Process.GetCurrentProcess().TotalProcessorTime, 0);
            var cpu = TimeSpan.FromMicroseconds(usage[0] * 1e6 + usage[1] + usage[2] * 1e6 + usage[3]);
            return (cpu, usage[16] + usage[17]);
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
        private static extern unsafe int GetRusage(int who, long* usage);
    }

    /// <summary>The server's own duration of every request it answers, in milliseconds.</summary>
    private sealed class ServerTimes : IDisposable
    {
        private readonly MeterListener mListener = new();
        private readonly ConcurrentQueue<double> mTimes = new();

        public ServerTimes()
        {
            mListener.InstrumentPublished = (instrument, listener) =>
            {
                if (instrument.Meter.Name == "Microsoft.AspNetCore.Hosting" && instrument.Name == "http.server.request.duration")
                    listener.EnableMeasurementEvents(instrument);
            };
            mListener.SetMeasurementEventCallback<double>((_, seconds, _, _) => mTimes.Enqueue(seconds * 1000));
            mListener.Start();
        }

        public void Clear() => mTimes.Clear();

        public double[] Sorted() => mTimes.Order().ToArray();

        public void Dispose() => mListener.Dispose();
    }

    /// <summary>Signs requests as the game does: the header set, a time stamp of its own, the token of its login.</summary>
    private sealed class Client(HttpClient http, string secret)
    {
        public string Token = "";
        public string Device = "";
        public decimal Acknowledged;
        public decimal OnTheWay;

        /// <summary>Whether the answer was HTTP 200 with code 200; the envelope; otherwise why not, in a few words.</summary>
        public async Task<(bool Ok, JsonElement Reply, string Why)> Post(string path, string body)
        {
            try
            {
                using var request = SignedStamp.Post(path, body, AppId, secret, Token);
                using var response = await http.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                var reply = JsonDocument.Parse(text).RootElement.Clone();
                int code = reply.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.Number ? c.GetInt32() : -1;
                if (response.StatusCode == HttpStatusCode.OK && code == 200) return (true, reply, "");
                string message = reply.TryGetProperty("msg", out var m) ? m.ToString() : reply.TryGetProperty("message", out var m2) ? m2.ToString() : "";
                return (false, reply, $"HTTP {(int)response.StatusCode}, code {code} {message}".TrimEnd());
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException or SocketException)
            {
                return (false, default, e.GetType().Name + ": " + e.Message);
            }
        }
    }
}
