using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;
using Velmora.Server.Hosting;

namespace Velmora.Bench;

/// <summary>
/// The analytics ingest, on loopback only and of a fixed size: the server starts in this process on
/// 127.0.0.1 (SQLite in a temporary folder, or a fresh schema of the PostgreSQL of VELMORA_TEST_POSTGRES);
/// N clients, each a device logged in once, send M batches of B events each, shaped as the game's outbox
/// sends them (its ids, names, keys and local times). Events per second over the whole phase, latency
/// per batch; afterwards the table must hold every acknowledged event once, and a batch sent again must
/// add nothing. Goal: at least 20,000 events a second.
/// </summary>
public static class IngestBench
{
    private const string AppId = BenchServerSettings.AppId;
    private const double Goal = 20_000;

    /// <summary>
    /// Batch walks this list with (seed + i) % Names.Length: batch 3 begins at ad_inter_request,
    /// and its event at index 6 wraps round to start.
    /// </summary>
    private static readonly string[] Names =
        ["start", "red_cash_dialog_show", "red_cash_dialog_click_open", "ad_inter_request", "ad_inter_show", "ad_native_show", "ad_rv_show", "__submit_payment", "__finish_payment"];

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = Options.Int(args, "--clients", 8);
        int batches = Options.Int(args, "--batches", 100);
        int size = Options.Int(args, "--batch", 200);
        bool postgres = args.Contains("--postgres");
        var dir = Directory.CreateTempSubdirectory("velmora-ingest-").FullName;
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await using var schema = postgres ? await FreshSchema.CreateAsync() : null;
        string database = schema?.ConnectionString ?? Path.Combine(dir, "ingest.db");
        // A deliberately broken run: a server that refuses every request (its signing secret is not the clients').
        var section = BenchServerSettings.Unlimited(args.Contains("--refusing-server") ? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) : secret, database);
        try
        {
            await using var server = await EmbeddedGameServer.StartAsync(section, postgres ? null : database);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients })
            {
                BaseAddress = server.BaseUrl,
                Timeout = TimeSpan.FromSeconds(30),
            };
            var run = Guid.NewGuid().ToString("N")[..8];
            var logins = await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Login(http, secret, $"ingest-{run}-{c}")));
            if (logins.Any(l => l.Device == null))
            {
                Console.WriteLine($"CHECK FAILED: {logins.Count(l => l.Device == null)} of {clients} logins refused ({logins.First(l => l.Device == null).Why})");
                Console.WriteLine("no figures: what was measured did not do its work");
                return 1;
            }
            var devices = logins.Select(l => l.Device!).ToArray();
            // Warm-up: compiling, connections, the first pages of the tables.
            await Phase(devices, Math.Max(2, batches / 10), size);

            string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            long countBefore = await CountAsync(database, postgres);
            var figures = await Phase(devices, batches, size);
            string loadAfter = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            long stored = await CountAsync(database, postgres) - countBefore;

            // A batch sent again, as after a lost answer: acknowledged, nothing added.
            bool again;
            try
            {
                again = await devices[0].Send(figures.LastBatch ?? "");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException)
            {
                again = false;
            }
            long afterRepeat = await CountAsync(database, postgres) - countBefore;

            string store = postgres ? "PostgreSQL" : "SQLite";
            long expected = (long)clients * batches * size;
            Console.WriteLine($"{clients} clients x {batches} batches x {size} events on {store} (load average {load} before, {loadAfter} after, {Environment.ProcessorCount} cores):");
            Console.WriteLine($"  failed batches {figures.Failed}{(figures.Failed > 0 ? " (" + figures.Why + ")" : "")}; stored {stored} of {expected} acknowledged events; a repeated batch {(again ? "acknowledged" : "refused")}, added {afterRepeat - stored}");
            bool sound = figures.Failed == 0 && stored == expected && again && afterRepeat == stored;
            if (!sound)
            {
                Console.WriteLine("CHECK FAILED: not every batch was acknowledged and stored once");
                Console.WriteLine("no figures: what was measured did not do its work");
                return 1;
            }
            Console.WriteLine($"  {figures.EventsPerSecond:F0} events/s ({figures.BatchesPerSecond:F0} batches/s), per batch median {figures.Median:F2} ms, p99 {figures.P99:F2} ms");
            Console.WriteLine($"  goal >= {Goal:F0} events/s: ratio {figures.EventsPerSecond / Goal:F2}");
            return figures.EventsPerSecond >= Goal ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed record Figures(double EventsPerSecond, double BatchesPerSecond, double Median, double P99, int Failed, string? LastBatch, string Why);

    private static async Task<Figures> Phase(Device[] devices, int batches, int size)
    {
        var latencies = new ConcurrentBag<double>();
        int failed = 0;
        string? last = null;
        string why = "";
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(devices.Select(device => Task.Run(async () =>
        {
            for (int b = 0; b < batches; b++)
            {
                var body = Batch(size, b);
                long t0 = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    var reply = await device.Post("api/v1/client/pri/user/events", body);
                    ok = reply.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number && code.GetInt32() == 200;
                    if (!ok) why = reply.ToString();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException)
                {
                    ok = false;
                    why = e.GetType().Name + ": " + e.Message;
                }
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failed);
                // Ids are per user: the batch to repeat is one of the first device's own.
                if (device == devices[0]) last = body;
            }
        })));
        double seconds = wall.Elapsed.TotalSeconds;
        var sorted = latencies.Order().ToArray();
        return new Figures((double)devices.Length * batches * size / seconds, devices.Length * batches / seconds,
            Percentile(sorted, 0.5), Percentile(sorted, 0.99), failed, last, why.Length > 160 ? why[..160] : why);
    }

    /// <summary>A batch as the game's outbox writes it: one line per event, joined.</summary>
    private static string Batch(int size, int seed)
    {
        var text = new StringBuilder("{\"events\":[");
        var now = DateTimeOffset.Now;
        for (int i = 0; i < size; i++)
        {
            if (i > 0) text.Append(',');
            var name = Names[(seed + i) % Names.Length];
            // Times rise by a millisecond per event and end just before now: with 200 events the
            // first is 200 ms old and the last 1 ms.
            var at = now.AddMilliseconds(i - size).ToString("o", CultureInfo.InvariantCulture);
            // Appended without escaping, which holds because ids are hex digits and the names and
            // times contain no quote or backslash.
            text.Append("{\"id\":\"").Append(Guid.NewGuid().ToString("N")).Append("\",\"name\":\"").Append(name)
                .Append("\",\"at\":\"").Append(at).Append("\",\"props\":");
            text.Append(name switch
            {
                "ad_rv_show" => "{\"location\":\"lose\"}",
                "__submit_payment" or "__finish_payment" => "{\"amount\":\"0.0123\"}",
                _ => "{}",
            });
            text.Append('}');
        }
        return text.Append("]}").ToString();
    }

    private static async Task<(Device? Device, string Why)> Login(HttpClient http, string secret, string deviceId)
    {
        var device = new Device(http, secret);
        try
        {
            var reply = await device.Post("api/v1/client/login", $"{{\"device_id\":\"{deviceId}\",\"device\":1}}");
            if (!reply.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) return (null, reply.ToString());
            device.Token = data.GetProperty("token").GetString()!;
            return (device, "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException or KeyNotFoundException)
        {
            return (null, e.GetType().Name + ": " + e.Message);
        }
    }

    private static async Task<long> CountAsync(string database, bool postgres)
    {
        if (postgres)
        {
            // The table name has no schema; the search path in the connection string leads it to
            // this run's own.
            await using var connection = new NpgsqlConnection(database);
            await connection.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT count(*) FROM events", connection);
            return (long)(await count.ExecuteScalarAsync())!;
        }
        // Read-only, so counting cannot change the table, and unpooled, so that disposing really
        // closes the file.
        await using var sqlite = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        await sqlite.OpenAsync();
        await using var command = sqlite.CreateCommand();
        command.CommandText = "SELECT count(*) FROM events";
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Picks an element without interpolating: of 800 latencies the median is index 400 and p99
    /// index 792. The Min keeps a share of 1 inside the array, and an empty array gives NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];

    /// <summary>A schema of its own in the PostgreSQL of VELMORA_TEST_POSTGRES, dropped at the end.</summary>
    private sealed class FreshSchema(string admin, string schema) : IAsyncDisposable
    {
        public string ConnectionString { get; } = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();

        public static async Task<FreshSchema> CreateAsync()
        {
            var admin = Environment.GetEnvironmentVariable("VELMORA_TEST_POSTGRES")
                ?? throw new InvalidOperationException("VELMORA_TEST_POSTGRES is not set: eval \"$(bash scripts/ci-postgres.sh)\"");
            // Lower-case letters, digits and underscores only, so the name works unquoted in the
            // SQL and in the search path alike.
            var schema = "velmora_ingest_" + Guid.NewGuid().ToString("N")[..12];
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
            return new FreshSchema(admin, schema);
        }

        public async ValueTask DisposeAsync()
        {
            // Closes idle pooled connections, which still point at the schema, before it is
            // dropped. CASCADE then takes the tables along.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }

    /// <summary>One install: signs as the game does (the harnesses' one signing), with the token of its login.</summary>
    private sealed class Device(HttpClient http, string secret)
    {
        public string Token = "";

        /// <summary>
        /// Success is the code inside the JSON answer, not the HTTP status.
        /// </summary>
        public async Task<bool> Send(string batch) =>
            (await Post("api/v1/client/pri/user/events", batch)).GetProperty("code").GetInt32() == 200;

        public Task<JsonElement> Post(string path, string body) => RestartHarness.Post(http, secret, Token, path, body);
    }
}
