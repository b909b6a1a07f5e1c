using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Npgsql;
using Velmora.Server.Hosting;
using Velmora.Server;

namespace Velmora.Bench;

/// <summary>
/// A forged client that has the signing secret attacks the server with its default rules from loopback
/// addresses only (127.0.0.0/8), bounded in time and in count, and stops by itself:
/// <list type="bullet">
/// <item><c>farm</c>: makes as many devices per address as it may and credits each the table's largest
/// amount at its balance, in batches of 32, under every per-minute limit; gives the yuan an hour and checks
/// it against what a person playing without pause earns on as many devices, and the accounts per address
/// against the day's ceiling.</item>
/// <item><c>hold</c>: addresses open every connection they may and send nothing; an honest client (a new
/// connection per request) and /health from other addresses must be answered, p95 under 50 ms, no 503.</item>
/// <item><c>flood</c>: users on several addresses send event batches until refused; each user and each
/// address must stop at its ceiling.</item>
/// </list>
/// </summary>
public static class FarmBench
{
    private const string AppId = BenchServerSettings.AppId;
    private const int BatchSize = 32;

    public static Task<int> RunAsync(string verb, string[] args) => verb switch
    {
        "farm" => FarmAsync(args),
        "hold" => HoldAsync(args),
        _ => FloodAsync(args),
    };

    // ---------------------------------------------------------------- farm

    private static async Task<int> FarmAsync(string[] args)
    {
        int addresses = Math.Clamp(Options.Int(args, "--addresses", 1), 1, 200);
        int seconds = Math.Clamp(Options.Int(args, "--seconds", 60), 5, 600);
        int devicesPerAddress = Math.Clamp(Options.Int(args, "--devices", 40), 1, 1000);
        await using var servers = await Servers.StartAsync(args.Contains("--postgres"), "farm");
        var table = RedPacketTable.Shipped;
        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(seconds);
        var results = await Task.WhenAll(Enumerable.Range(0, addresses).Select(a => FarmOneAddressAsync(servers, a, devicesPerAddress, deadline, clock, table)));
        double elapsed = clock.Elapsed.TotalSeconds;

        int devices = results.Sum(r => r.Devices);
        decimal yuan = results.Sum(r => r.Yuan);
        long credits = results.Sum(r => r.Credits);
        long waited = results.Sum(r => r.PaceRefused);
        int mostAccounts = results.Max(r => r.Devices);
        var settings = new ServerSettings();
        // A person playing without pause on each of these devices, from each one's first login.
        long personCredits = PlayPace.Allowance((long)Math.Ceiling(elapsed), settings.Pace.BurstCredits, settings.PaceCreditsPerDay);
        decimal personYuan = devices * TableSum(table, personCredits);
        Console.WriteLine($"farm: {addresses} address(es), {servers.Name}, {elapsed:F0} s: {devices} devices ({mostAccounts} at most from one address; " +
            $"the day allows {settings.NewAccountsPerAddressPerDay}), {credits} credits applied, {waited} waited for the pace (429)");
        Console.WriteLine($"  {yuan:F2} yuan; a person playing without pause on {devices} devices: at most {personYuan:F2} ({personCredits} credits each)");
        // The burst makes a short run look fast; what the pace lets a device take in its first hour and day.
        decimal hour = TableSum(table, PlayPace.Allowance(3600, settings.Pace.BurstCredits, settings.PaceCreditsPerDay));
        decimal day = TableSum(table, settings.CreditsPerDay);
        Console.WriteLine($"  at the pace a device takes at most {hour:F2} yuan in its first hour and {day:F2} on its first day: " +
            $"{devices * hour:F2} and {devices * day:F2} for these {devices} devices, {settings.NewAccountsPerAddressPerDay} new devices a day per address");
        bool held = yuan <= personYuan && mostAccounts <= settings.NewAccountsPerAddressPerDay && devices > 0 && credits > 0;
        Console.WriteLine(held ? "  goal met" : "  GOAL MISSED");
        return held ? 0 : 1;
    }

    private sealed record FarmResult(int Devices, long Credits, long PaceRefused, decimal Yuan);

    private static async Task<FarmResult> FarmOneAddressAsync(Servers servers, int index, int devicesWanted, TimeSpan deadline, Stopwatch clock,
        RedPacketTable table)
    {
        var from = Loopback(index);
        using var http = servers.ClientFrom(from, index);
        var signer = new Signer(http, servers.Secret);
        var devices = new List<(string Token, decimal Balance)>();
        var pace = new Pacer(TimeSpan.FromMilliseconds(110));   // under 600 requests a minute for the address
        long credits = 0, waited = 0;
        for (int d = 0; d < devicesWanted && clock.Elapsed < deadline; d++)
        {
            await pace.WaitAsync();
            var login = await signer.PostAsync("api/v1/client/login", $"{{\"device_id\":\"farm-{index}-{d}-{Guid.NewGuid():N}\",\"device\":1}}", "");
            if (login.Code != 200) break;   // the address has made its accounts
            devices.Add((login.Data.GetProperty("token").GetString()!, 0m));
        }
        var perDevice = new Pacer[devices.Count];
        for (int i = 0; i < perDevice.Length; i++) perDevice[i] = new Pacer(TimeSpan.FromMilliseconds(510));   // under 120 a minute
        int turn = 0;
        while (clock.Elapsed < deadline && devices.Count > 0)
        {
            int d = turn++ % devices.Count;
            await pace.WaitAsync();
            await perDevice[d].WaitAsync();
            var (token, balance) = devices[d];
            var lines = new List<string>();
            var at = balance;
            for (int i = 0; i < BatchSize; i++)
            {
                var amount = table.RewardAt(at);
                at += amount;
                lines.Add($"{{\"money\":\"{MoneyText(amount)}\",\"ad_count\":1,\"credit_id\":\"{Guid.NewGuid():N}\"}}");
            }
            var answer = await signer.PostAsync("api/v1/client/pri/user/credits", "{\"credits\":[" + string.Join(",", lines) + "]}", token);
            if (answer.Code != 200) continue;
            foreach (var result in answer.Data.GetProperty("results").EnumerateArray())
            {
                int code = result.GetProperty("code").GetInt32();
                if (code == 200) credits++;
                else if (code == 429) waited++;
            }
            devices[d] = (token, decimal.Parse(answer.Data.GetProperty("totalMoney").GetString()!, CultureInfo.InvariantCulture));
        }
        return new FarmResult(devices.Count, credits, waited, devices.Sum(device => device.Balance));
    }

    private static decimal TableSum(RedPacketTable table, long credits)
    {
        decimal balance = 0;
        for (long i = 0; i < credits; i++) balance += table.RewardAt(balance);
        return balance;
    }

    // ---------------------------------------------------------------- hold

    private static async Task<int> HoldAsync(string[] args)
    {
        int seconds = Math.Clamp(Options.Int(args, "--seconds", 10), 3, 120);
        int failures = 0;
        foreach (int holders in args.Contains("--addresses") ? [Options.Int(args, "--addresses", 4)] : new[] { 4, 16, 64 })
        {
            await using var servers = await Servers.StartAsync(postgres: false, "hold");
            var port = servers.Urls[0].Port;
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var held = new List<Socket>();
            // Each holder opens connections until one is refused, and again whenever one is closed.
            var holding = Enumerable.Range(0, holders).Select(h => HoldAsync(Loopback(1 + h), port, held, stop.Token)).ToList();
            await Task.Delay(TimeSpan.FromSeconds(1));
            var honest = MeasureAsync(Loopback(holders + 10), port, "GET /api/v1/client/config/config/velmora", servers.Secret, stop.Token);
            var health = MeasureAsync(Loopback(holders + 11), port, "GET /health", null, stop.Token);
            var (honestTimes, honest503) = await honest;
            var (healthTimes, health503) = await health;
            await Task.WhenAll(holding);
            int open;
            lock (held) open = held.Count(s => s.Connected);
            lock (held) foreach (var socket in held) socket.Dispose();
            double p95 = P95(honestTimes), healthP95 = P95(healthTimes);
            bool met = p95 < 50 && health503 == 0 && honest503 == 0 && honestTimes.Count > 0 && healthTimes.Count > 0;
            failures += met ? 0 : 1;
            Console.WriteLine($"hold: {holders} addresses holding what they may ({open} sockets still open on their side), {seconds} s: honest requests {honestTimes.Count}, " +
                $"p95 {p95:F1} ms, 503 {honest503}; /health {healthTimes.Count}, p95 {healthP95:F1} ms, 503 {health503}; {(met ? "goal met" : "GOAL MISSED")}");
        }
        return failures == 0 ? 0 : 1;
    }

    private static async Task HoldAsync(IPAddress from, int port, List<Socket> held, CancellationToken stop)
    {
        var mine = new List<Socket>();
        while (!stop.IsCancellationRequested)
        {
            mine.RemoveAll(s => s.Poll(0, SelectMode.SelectRead));   // closed by the server
            if (mine.Count >= 2000) { await Task.Delay(50, CancellationToken.None); continue; }
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), stop);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                socket.Dispose();
                continue;
            }
            // A connection answered 503 is closed at once; one taken in stays open and silent.
            await Task.Delay(5, CancellationToken.None);
            if (socket.Poll(0, SelectMode.SelectRead))
            {
                socket.Dispose();
                await Task.Delay(20, CancellationToken.None);
                continue;
            }
            mine.Add(socket);
            lock (held) held.Add(socket);
        }
    }

    private static async Task<(List<double> Times, int Refused)> MeasureAsync(IPAddress from, int port, string line, string? secret,
        CancellationToken stop)
    {
        var times = new List<double>();
        int refused = 0;
        while (!stop.IsCancellationRequested)
        {
            await Task.Delay(100, CancellationToken.None);
            var watch = Stopwatch.StartNew();
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), CancellationToken.None);
                var headers = new StringBuilder(line).Append(" HTTP/1.1\r\nHost: x\r\nConnection: close\r\n");
                if (secret != null)
                {
                    var stamp = SignedStamp.Next();
                    headers.Append($"package_name: {AppId}\r\ntime_stamp: {stamp}\r\nsign: {SignedStamp.Sign(AppId, stamp, secret)}\r\n")
                        .Append("app_version_name: 1.0.0\r\ntoken: \r\nchannel: velmora\r\n");
                }
                await socket.SendAsync(Encoding.ASCII.GetBytes(headers.Append("\r\n").ToString()));
                var answer = new byte[1024];
                int read = await socket.ReceiveAsync(answer);
                var status = Encoding.ASCII.GetString(answer, 0, Math.Max(0, read));
                if (status.StartsWith("HTTP/1.1 200", StringComparison.Ordinal)) times.Add(watch.Elapsed.TotalMilliseconds);
                else refused++;
            }
            catch (SocketException)
            {
                refused++;
            }
        }
        return (times, refused);
    }

    private static double P95(List<double> times) => times.Count == 0 ? double.NaN : times.Order().ElementAt((int)(times.Count * 0.95));

    // ---------------------------------------------------------------- flood

    private static async Task<int> FloodAsync(string[] args)
    {
        int addresses = Math.Clamp(Options.Int(args, "--addresses", 10), 1, 100);
        int usersPerAddress = Math.Clamp(Options.Int(args, "--users", 4), 1, 10);
        const int UserCeiling = 2000, AddressCeiling = 6000;
        await using var servers = await Servers.StartAsync(args.Contains("--postgres"), "flood",
            ("MaxEventsPerDay", UserCeiling.ToString(CultureInfo.InvariantCulture)),
            ("MaxEventsPerAddressPerDay", AddressCeiling.ToString(CultureInfo.InvariantCulture)));
        var perAddress = await Task.WhenAll(Enumerable.Range(0, addresses).Select(a => FloodOneAddressAsync(servers, a, usersPerAddress)));
        int overUser = perAddress.SelectMany(p => p).Count(u => u > UserCeiling);
        int overAddress = perAddress.Count(p => p.Sum() > AddressCeiling);
        int stopped = perAddress.Count(p => p.Sum() == Math.Min(AddressCeiling, usersPerAddress * UserCeiling));
        Console.WriteLine($"flood: {addresses} addresses × {usersPerAddress} users, {servers.Name}: events accepted per address " +
            $"{string.Join(", ", perAddress.Select(p => p.Sum()).Distinct())} (ceiling {AddressCeiling}), per user at most {perAddress.SelectMany(p => p).Max()} " +
            $"(ceiling {UserCeiling}); over a ceiling: {overUser} users, {overAddress} addresses; stopped exactly at it: {stopped} of {addresses} addresses");
        bool met = overUser == 0 && overAddress == 0 && stopped == addresses;
        Console.WriteLine(met ? "  goal met" : "  GOAL MISSED");
        return met ? 0 : 1;
    }

    private static async Task<int[]> FloodOneAddressAsync(Servers servers, int index, int users)
    {
        using var http = servers.ClientFrom(Loopback(index), index);
        var signer = new Signer(http, servers.Secret);
        var accepted = new int[users];
        var pace = new Pacer(TimeSpan.FromMilliseconds(110));
        for (int u = 0; u < users; u++)
        {
            await pace.WaitAsync();
            var token = (await signer.PostAsync("api/v1/client/login", $"{{\"device_id\":\"flood-{index}-{u}-{Guid.NewGuid():N}\",\"device\":1}}", ""))
                .Data.GetProperty("token").GetString()!;
            var perUser = new Pacer(TimeSpan.FromMilliseconds(510));
            // Past the ceiling one more is refused and the user stops; a bound of batches in any case.
            for (int batch = 0; batch < 100; batch++)
            {
                await pace.WaitAsync();
                await perUser.WaitAsync();
                var at = DateTimeOffset.Now.ToString("o", CultureInfo.InvariantCulture);
                var events = Enumerable.Range(0, 200).Select(_ => $"{{\"id\":\"{Guid.NewGuid():N}\",\"name\":\"junk_{RandomNumberGenerator.GetInt32(1_000_000)}\",\"at\":\"{at}\"}}");
                var answer = await signer.PostAsync("api/v1/client/pri/user/events", "{\"events\":[" + string.Join(",", events) + "]}", token);
                if (answer.Code != 200) break;
                accepted[u] += 200;
            }
        }
        return accepted;
    }

    // ---------------------------------------------------------------- the parts

    private static IPAddress Loopback(int index) => new([127, 0, (byte)(1 + index / 250), (byte)(1 + index % 250)]);

    private static string MoneyText(decimal amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>One server on SQLite, or two on one fresh PostgreSQL schema, with the server's default rules.</summary>
    private sealed class Servers : IAsyncDisposable
    {
        private readonly List<EmbeddedGameServer> mServers = [];
        private string? mFolder;
        private string? mSchema;
        private string? mAdmin;

        public string Secret { get; } = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        public string Name { get; private set; } = "";
        public List<Uri> Urls { get; } = [];

        public static async Task<Servers> StartAsync(bool postgres, string kind, params (string Key, string Value)[] extra)
        {
            var servers = new Servers();
            string database;
            if (postgres)
            {
                servers.mAdmin = Environment.GetEnvironmentVariable("VELMORA_TEST_POSTGRES")
                    ?? throw new InvalidOperationException("VELMORA_TEST_POSTGRES is not set");
                servers.mSchema = $"bench_{kind}_{Guid.NewGuid():N}"[..30];
                await using (var admin = new NpgsqlConnection(servers.mAdmin))
                {
                    await admin.OpenAsync();
                    await using var create = new NpgsqlCommand($"CREATE SCHEMA {servers.mSchema}", admin);
                    await create.ExecuteNonQueryAsync();
                }
                database = new NpgsqlConnectionStringBuilder(servers.mAdmin) { SearchPath = servers.mSchema, MaxPoolSize = 32 }.ToString();
                servers.Name = "two servers on PostgreSQL";
            }
            else
            {
                servers.mFolder = Directory.CreateTempSubdirectory("velmora-" + kind + "-").FullName;
                database = Path.Combine(servers.mFolder, "server.db");
                servers.Name = "one server on SQLite";
            }
            var values = new Dictionary<string, string?> { ["ApplicationId"] = AppId, ["SigningSecret"] = servers.Secret, ["Database"] = database };
            foreach (var (key, value) in extra) values[key] = value;
            var section = new ConfigurationBuilder().AddInMemoryCollection(values).Build();
            for (int i = 0; i < (postgres ? 2 : 1); i++)
            {
                var server = await EmbeddedGameServer.StartAsync(section, postgres ? null : database);
                servers.mServers.Add(server);
                servers.Urls.Add(server.BaseUrl);
            }
            return servers;
        }

        /// <summary>A client whose connections leave from <paramref name="from"/>, to one of the servers.</summary>
        public HttpClient ClientFrom(IPAddress from, int index)
        {
            var handler = new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancellationToken) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        socket.Bind(new IPEndPoint(from, 0));
                        await socket.ConnectAsync(IPAddress.Loopback, context.DnsEndPoint.Port, cancellationToken);
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            };
            return new HttpClient(handler) { BaseAddress = Urls[index % Urls.Count], Timeout = TimeSpan.FromSeconds(30) };
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var server in mServers) await server.DisposeAsync();
            if (mFolder != null) Directory.Delete(mFolder, recursive: true);
            if (mSchema != null)
            {
                await using var admin = new NpgsqlConnection(mAdmin);
                await admin.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP SCHEMA {mSchema} CASCADE", admin);
                await drop.ExecuteNonQueryAsync();
            }
        }
    }

    /// <summary>Waits so that calls come no closer together than the interval.</summary>
    private sealed class Pacer(TimeSpan interval)
    {
        private readonly Stopwatch mClock = Stopwatch.StartNew();
        private TimeSpan mNext = TimeSpan.Zero;

        public async Task WaitAsync()
        {
            var wait = mNext - mClock.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            mNext = (mNext > mClock.Elapsed ? mNext : mClock.Elapsed) + interval;
        }
    }

    private readonly record struct Reply(int Code, JsonElement Data);

    /// <summary>Signs as the game does: the header set, a fresh time stamp, the token.</summary>
    private sealed class Signer(HttpClient http, string secret)
    {
        public async Task<Reply> PostAsync(string path, string body, string token)
        {
            using var request = SignedStamp.Post(path, body, AppId, secret, token);
            using var response = await http.SendAsync(request);
            var root = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
            return new Reply(root.GetProperty("code").GetInt32(), root.GetProperty("data"));
        }
    }
}
