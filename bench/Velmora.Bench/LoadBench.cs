using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Velmora.Server;

namespace Velmora.Bench;

/// <summary>
/// Load on the game server, on loopback only: the server starts in this process on 127.0.0.1 (on
/// PostgreSQL, two servers on the one database, the clients spread over both). N clients each log in
/// and then send signed credits back to back for a phase of several seconds (the closed loop), or, with
/// --rate, requests arrive at a fixed rate whatever the answers do (the open loop: a latency counts from
/// the moment its request was due, so a stalled server shows as the queue it makes). Phases against the
/// bare endpoint (the signed pipeline and the envelope, no database) and against the credits are taken in
/// turns, so that a change of the machine's load shows in both. The credits' latencies are reported apart
/// from the logins'. Afterwards every device logs in again and its total must equal the sum of its
/// acknowledged credits.
/// <para>
/// The clients share the process with the server, so each phase also reports the server's own time per
/// request (ASP.NET Core's request duration, from the moment the server has the request to the end of its
/// answer): what is left of the client's latency is the clients, the sockets and the threads they share.
/// With --server-process the server runs as Velmora.Server.dll in a process of its own instead (its own
/// collector and threads, as when it runs alone); its own times are then not seen from here.
/// </para>
/// </summary>
public static class LoadBench
{
    private const string AppId = BenchServerSettings.AppId;

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = Options.Int(args, "--clients", 64);
        int seconds = Math.Max(5, Options.Int(args, "--seconds", 5));
        int rounds = Math.Max(1, Options.Int(args, "--rounds", 3));
        int rate = Options.Int(args, "--rate", 0);
        bool postgres = args.Contains("--postgres");
        bool serverProcess = args.Contains("--server-process");
        int instances = serverProcess ? 1 : Options.Int(args, "--instances", postgres ? 2 : 1);
        var dir = Directory.CreateTempSubdirectory("velmora-load-").FullName;
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string database = postgres
            ? Environment.GetEnvironmentVariable("VELMORA_TEST_POSTGRES") ?? throw new InvalidOperationException("VELMORA_TEST_POSTGRES is not set: eval \"$(bash scripts/ci-postgres.sh)\"")
            : Path.Combine(dir, "load.db");
        if (postgres && instances > 1 && !database.Contains("Pool Size", StringComparison.OrdinalIgnoreCase))
        {
            // Writers per server are a quarter of its pool: 8 each.
            database += ";Maximum Pool Size=32";
        }
        var section = BenchServerSettings.Unlimited(secret, database, ("BareEndpoint", "true"));
        var servers = new List<IAsyncDisposable>();
        try
        {
            var urls = new List<Uri>();
            for (int i = 0; i < instances; i++)
            {
                if (serverProcess)
                {
                    var alone = await ServerProcess.StartAsync(dir, database, secret);
                    servers.Add(alone);
                    urls.Add(alone.BaseUrl);
                }
                else
                {
                    var embedded = await EmbeddedGameServer.StartAsync(section, postgres ? null : database);
                    servers.Add(embedded);
                    urls.Add(embedded.BaseUrl);
                }
            }
            var https = urls.Select(url => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(clients, 64) })
            {
                BaseAddress = url,
                Timeout = TimeSpan.FromSeconds(30),
            }).ToArray();
            var run = Guid.NewGuid().ToString("N")[..8];
            // Warm-up with every client: the first measured requests must not pay for start-up, compiling or
            // the connections the load needs (on PostgreSQL a new pooled connection costs milliseconds).
            await Phase(https, secret, clients, 1, 0, "warm-" + run, bare: false, null);
            await Phase(https, secret, clients, 1, 0, "warm-" + run, bare: true, null);

            using var serverTimes = new ServerTimes();
            var games = new List<Figures>();
            var bares = new List<Figures>();
            string store = (postgres ? "PostgreSQL" : "SQLite") + (instances > 1 ? $", {instances} servers" : "") +
                (serverProcess ? " (server in its own process)" : "");
            string loop = rate > 0 ? $"arrivals at {rate}/s" : "closed loop";
            Console.WriteLine($"{clients} clients on {store}, {loop}, phases of {seconds} s, {rounds} rounds of bare then credits");
            for (int round = 0; round < rounds; round++)
            {
                var bare = await Phase(https, secret, clients, seconds, rate, $"{run}-{round}", bare: true, serverTimes);
                var game = await Phase(https, secret, clients, seconds, rate, $"{run}-{round}", bare: false, serverTimes);
                bares.Add(bare);
                games.Add(game);
                Console.WriteLine($"  round {round + 1}: bare {bare.Line}");
                Console.WriteLine($"           credits {game.Line}; logins median {game.LoginMedian:F2} ms, p99 {game.LoginP99:F2} ms");
                if (!serverProcess)
                {
                    Console.WriteLine($"           server's own time: credits median {game.ServerMedian:F2} ms, p99 {game.ServerP99:F2} ms; " +
                        $"bare median {bare.ServerMedian:F2} ms, p99 {bare.ServerP99:F2} ms; collector: credits {game.Collections}, bare {bare.Collections}");
                }
            }

            int mismatched = 0, devices = 0;
            foreach (var game in games)
            {
                foreach (var (device, sum) in game.Acknowledged)
                {
                    devices++;
                    var client = new Client(https[devices % https.Length], secret);
                    var reply = await client.Post("api/v1/client/login", $"{{\"device_id\":\"{device}\",\"device\":1}}");
                    var total = decimal.Parse(reply.GetProperty("data").GetProperty("user").GetProperty("totalMoney").GetString()!, CultureInfo.InvariantCulture);
                    if (total != sum) mismatched++;
                }
            }
            double creditP99 = Median(games.Select(g => g.P99));
            double bareP99 = Median(bares.Select(b => b.P99));
            double ratio = Median(games.Zip(bares, (g, b) => g.PerSecond / b.PerSecond));
            Console.WriteLine($"credits: median of rounds p99 {creditP99:F2} ms (goal < 5 ms, ratio to goal {creditP99 / 5:F2}); bare p99 {bareP99:F2} ms");
            Console.WriteLine($"credits' throughput {ratio:F2} of bare's (goal >= 0.5, ratio to goal {ratio / 0.5:F2})");
            int failed = games.Sum(g => g.Failed) + bares.Sum(b => b.Failed);
            Console.WriteLine($"failed requests {failed}; devices whose total differs from their acknowledged credits: {mismatched} of {devices}");
            foreach (var http in https) http.Dispose();
            return mismatched == 0 && failed == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private sealed record Figures(double PerSecond, double Median, double P99, int Failed, ConcurrentDictionary<string, decimal> Acknowledged,
        double LoginMedian, double LoginP99, double ServerMedian, double ServerP99, double GcPauseMs, int Gen0, int Gen2)
    {
        public string Line => $"{PerSecond:F0} requests/s, median {Median:F2} ms, p99 {P99:F2} ms";

        public string Collections => $"{GcPauseMs:F0} ms paused for {Gen0} collections ({Gen2} of gen2)";
    }

    /// <summary>
    /// One phase: every client logs in (credits only, outside the phase's clock), then requests go for
    /// <paramref name="seconds"/>: back to back per client, or at <paramref name="rate"/> a second in all.
    /// </summary>
    private static async Task<Figures> Phase(HttpClient[] https, string secret, int clients, int seconds, int rate, string run, bool bare,
        ServerTimes? serverTimes)
    {
        var latencies = new ConcurrentBag<double>();
        var logins = new ConcurrentBag<double>();
        var acknowledged = new ConcurrentDictionary<string, decimal>();
        int failed = 0;
        var players = new Client[clients];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var client = players[c] = new Client(https[c % https.Length], secret);
            if (bare) return;
            var device = client.Device = $"load-{run}-{c}";
            long start = Stopwatch.GetTimestamp();
            try
            {
                var login = await client.Post("api/v1/client/login", $"{{\"device_id\":\"{device}\",\"device\":1}}");
                logins.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                client.Token = login.GetProperty("data").GetProperty("token").GetString()!;
                acknowledged[device] = 0;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Interlocked.Increment(ref failed);
            }
        })));

        async Task Send(Client client, int n, long due)
        {
            try
            {
                if (bare)
                {
                    await client.Post("api/v1/bench/bare", "{}");
                }
                else
                {
                    // Amounts a packet may have below the table's first bounds, so that none is refused.
                    var money = ((n % 9 + 1) / 100m).ToString("F2", CultureInfo.InvariantCulture);
                    var reply = await client.Post("api/v1/client/pri/user", $"{{\"money\":\"{money}\",\"ad_count\":1,\"credit_id\":\"{Guid.NewGuid():N}\"}}");
                    if (reply.GetProperty("code").GetInt32() != 200) throw new InvalidOperationException(reply.ToString());
                    acknowledged.AddOrUpdate(client.Device, 0, (_, sum) => sum + decimal.Parse(money, CultureInfo.InvariantCulture));
                }
                latencies.Add(Stopwatch.GetElapsedTime(due).TotalMilliseconds);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
            {
                Interlocked.Increment(ref failed);
            }
        }

        serverTimes?.Clear();
        var pausedBefore = GC.GetTotalPauseDuration();
        int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
        var wall = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        if (rate <= 0)
        {
            await Task.WhenAll(players.Select((client, c) => Task.Run(async () =>
            {
                for (int n = 0; wall.Elapsed < end; n++) await Send(client, n, Stopwatch.GetTimestamp());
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
                int index = n;
                sent.Add(Task.Run(() => Send(players[index % clients], index, due)));
            }
            await Task.WhenAll(sent);
        }
        double elapsed = wall.Elapsed.TotalSeconds;
        var sorted = latencies.Order().ToArray();
        var loginTimes = logins.Order().ToArray();
        var server = serverTimes?.Sorted() ?? [];
        return new Figures(sorted.Length / elapsed, Percentile(sorted, 0.5), Percentile(sorted, 0.99), failed, acknowledged,
            Percentile(loginTimes, 0.5), Percentile(loginTimes, 0.99), Percentile(server, 0.5), Percentile(server, 0.99),
            (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds, GC.CollectionCount(0) - gen0Before, GC.CollectionCount(2) - gen2Before);
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];

    /// <summary>Velmora.Server.dll in a process of its own, the bare endpoint on; killed at the end.</summary>
    private sealed class ServerProcess(Process process, Uri baseUrl) : IAsyncDisposable
    {
        public Uri BaseUrl { get; } = baseUrl;

        public static async Task<ServerProcess> StartAsync(string dir, string database, string secret)
        {
            int port = RestartHarness.FreePort();
            var process = RestartHarness.Start(dir, database, secret, port, "--Server:BareEndpoint=true");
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

    /// <summary>Signs requests as the game does: the header set, a fresh time stamp, the token of its login.</summary>
    private sealed class Client(HttpClient http, string secret)
    {
        public string Token = "";
        public string Device = "";

        public async Task<JsonElement> Post(string path, string body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path);
            var stamp = UniqueNow().ToString("o", CultureInfo.InvariantCulture);
            request.Headers.Add("package_name", AppId);
            request.Headers.Add("time_stamp", stamp);
            request.Headers.Add("sign", Md5(Md5(AppId) + stamp + Md5(secret)));
            request.Headers.Add("app_version_name", "1.0.0");
            request.Headers.Add("token", Token);
            request.Headers.Add("channel", "velmora");
            request.Content = new StringContent(body, Encoding.UTF8);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=UTF-8");
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            return JsonDocument.Parse(text).RootElement.Clone();
        }

        // The server takes each signed time stamp once: two requests in the same tick get ticks apart.
        private static long sLastTicks;

        private static DateTimeOffset UniqueNow()
        {
            var now = DateTimeOffset.Now;
            long last, next;
            do
            {
                last = Interlocked.Read(ref sLastTicks);
                next = Math.Max(now.UtcTicks, last + 1);
            }
            while (Interlocked.CompareExchange(ref sLastTicks, next, last) != last);
            return new DateTimeOffset(next + now.Offset.Ticks, now.Offset);
        }

        private static string Md5(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));
    }
}
