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
/// Load on the game server, on loopback only and of a fixed size: the server starts in this process
/// on 127.0.0.1; N clients at once each log in and send M credits, then the same number of requests
/// goes to the bare endpoint (the signed pipeline and the envelope, no database). Afterwards every
/// device logs in again and its total must equal the sum of its acknowledged credits.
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
    private const string AppId = "com.velmora.game";

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = Options.Int(args, "--clients", 64);
        int credits = Options.Int(args, "--credits", 50);
        bool postgres = args.Contains("--postgres");
        bool serverProcess = args.Contains("--server-process");
        var dir = Directory.CreateTempSubdirectory("velmora-load-").FullName;
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string database = postgres
            ? Environment.GetEnvironmentVariable("VELMORA_TEST_POSTGRES") ?? throw new InvalidOperationException("VELMORA_TEST_POSTGRES is not set: eval \"$(bash scripts/ci-postgres.sh)\"")
            : Path.Combine(dir, "load.db");
        var section = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ApplicationId"] = AppId,
            ["SigningSecret"] = secret,
            ["Database"] = database,
            ["BareEndpoint"] = "true",
            ["MaxCredit"] = "100",
            // The load comes from one address and must measure the server, not its flood guard.
            ["RateLimit:PerAddressPerMinute"] = "1000000",
            ["RateLimit:PerDevicePerMinute"] = "1000000",
        }).Build();
        try
        {
            await using var server = serverProcess
                ? await ServerProcess.StartAsync(dir, database, secret)
                : (IAsyncDisposable)await EmbeddedGameServer.StartAsync(section, postgres ? null : database);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients })
            {
                BaseAddress = server is ServerProcess alone ? alone.BaseUrl : ((EmbeddedGameServer)server).BaseUrl,
                Timeout = TimeSpan.FromSeconds(10),
            };
            var run = Guid.NewGuid().ToString("N")[..8];
            // Warm-up with every client: the first measured requests must not pay for start-up, compiling or
            // the connections the load needs (on PostgreSQL a new pooled connection costs milliseconds).
            await Phase(http, secret, clients, 5, "warm-" + run, bare: false, null);
            await Phase(http, secret, clients, 5, "warm-" + run, bare: true, null);

            using var serverTimes = new ServerTimes();
            var game = await Phase(http, secret, clients, credits, run, bare: false, serverTimes);
            var bare = await Phase(http, secret, clients, credits, run, bare: true, serverTimes);
            int mismatched = 0;
            foreach (var (device, sum) in game.Acknowledged)
            {
                var client = new Client(http, secret);
                var reply = await client.Post("api/v1/client/login", $"{{\"device_id\":\"{device}\",\"device\":1}}");
                var total = decimal.Parse(reply.GetProperty("data").GetProperty("user").GetProperty("totalMoney").GetString()!, CultureInfo.InvariantCulture);
                if (total != sum) mismatched++;
            }
            string store = (postgres ? "PostgreSQL" : "SQLite") + (serverProcess ? " (server in its own process)" : "");
            Console.WriteLine($"{clients} clients x (login + {credits} credits) on {store}: {game.Line}");
            Console.WriteLine($"{clients} clients x {credits + 1} bare requests:        {bare.Line}");
            Console.WriteLine($"  logins alone: median {game.LoginMedian:F2} ms, p99 {game.LoginP99:F2} ms");
            if (!serverProcess)
            {
                Console.WriteLine($"  server's own time per request: {store} median {game.ServerMedian:F2} ms, p99 {game.ServerP99:F2} ms; " +
                    $"bare median {bare.ServerMedian:F2} ms, p99 {bare.ServerP99:F2} ms");
            }
            Console.WriteLine($"  the {(serverProcess ? "clients'" : "process's")} collector: game phase {game.Collections}; bare phase {bare.Collections}");
            double ratio = game.PerSecond / bare.PerSecond;
            Console.WriteLine($"throughput {ratio:F2} of bare (goal >= 0.5, ratio to goal {ratio / 0.5:F2}); p99 {game.P99:F2} ms (goal < 5 ms, ratio {game.P99 / 5:F2})");
            Console.WriteLine($"failed requests {game.Failed + bare.Failed}; devices whose total differs from their acknowledged credits: {mismatched} of {game.Acknowledged.Count}");
            return mismatched == 0 && game.Failed + bare.Failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed record Figures(double PerSecond, double Median, double P99, int Failed, ConcurrentDictionary<string, decimal> Acknowledged,
        double LoginMedian, double LoginP99, double ServerMedian, double ServerP99, double GcPauseMs, int Gen0, int Gen2)
    {
        public string Line => $"{PerSecond:F0} requests/s, median {Median:F2} ms, p99 {P99:F2} ms";

        public string Collections => $"{GcPauseMs:F0} ms paused for {Gen0} collections ({Gen2} of gen2)";
    }

    private static async Task<Figures> Phase(HttpClient http, string secret, int clients, int credits, string run, bool bare,
        ServerTimes? serverTimes)
    {
        var latencies = new ConcurrentBag<double>();
        var logins = new ConcurrentBag<double>();
        serverTimes?.Clear();
        var pausedBefore = GC.GetTotalPauseDuration();
        int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
        var acknowledged = new ConcurrentDictionary<string, decimal>();
        int failed = 0;
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var client = new Client(http, secret);
            var device = $"load-{run}-{c}";
            async Task<JsonElement?> Timed(string path, string body)
            {
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    var reply = await client.Post(path, body);
                    latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (reply.GetProperty("code").GetInt32() == 200) return reply;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException) { }
                Interlocked.Increment(ref failed);
                return null;
            }
            if (bare)
            {
                for (int i = 0; i <= credits; i++) await Timed("api/v1/bench/bare", "{}");
                return;
            }
            long loginStart = Stopwatch.GetTimestamp();
            var login = await Timed("api/v1/client/login", $"{{\"device_id\":\"{device}\",\"device\":1}}");
            logins.Add(Stopwatch.GetElapsedTime(loginStart).TotalMilliseconds);
            if (login == null) return;
            client.Token = login.Value.GetProperty("data").GetProperty("token").GetString()!;
            decimal sum = 0;
            for (int i = 0; i < credits; i++)
            {
                var money = ((i % 9 + 1) / 100m).ToString("F2", CultureInfo.InvariantCulture);
                var ok = await Timed("api/v1/client/pri/user", $"{{\"money\":\"{money}\",\"ad_count\":1,\"credit_id\":\"{Guid.NewGuid():N}\"}}");
                if (ok != null) sum += decimal.Parse(money, CultureInfo.InvariantCulture);
            }
            acknowledged[device] = sum;
        })));
        double seconds = wall.Elapsed.TotalSeconds;
        var sorted = latencies.Order().ToArray();
        var loginTimes = logins.Order().ToArray();
        var server = serverTimes?.Sorted() ?? [];
        return new Figures(sorted.Length / seconds, Percentile(sorted, 0.5), Percentile(sorted, 0.99), failed, acknowledged,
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

        public async Task<JsonElement> Post(string path, string body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path);
            var stamp = DateTimeOffset.Now.ToString("o", CultureInfo.InvariantCulture);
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

        private static string Md5(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));
    }
}
