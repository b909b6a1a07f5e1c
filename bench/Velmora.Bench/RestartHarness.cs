/*
 * Runs signed credit requests from parallel clients against a server child process, kills and
 * restarts that process, then compares the replies with the SQLite file it leaves behind. RunAsync
 * owns the sequence: Start, WaitUp, the client tasks, the kill loop, the stop of the load, a last
 * kill, and only then Read. Port, folder, database and secret are chosen once and passed to each
 * Start, so clients keep their address and the data carries over. The client tasks share one
 * dictionary of acknowledged credit ids and one failure counter.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Velmora.Bench;

/// <summary>
/// The server as its own process on 127.0.0.1 under credits from many clients, killed (SIGKILL)
/// and started again several times mid-run. Afterwards every credit the server acknowledged must
/// be in the database, and every user's total must equal the sum of its credits.
/// </summary>
public static class RestartHarness
{
    private const string AppId = BenchServerSettings.AppId;

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = Options.Int(args, "--clients", 16);
        int kills = Options.Int(args, "--kills", 5);
        var dir = Directory.CreateTempSubdirectory("velmora-restart-").FullName;
        var db = Path.Combine(dir, "server.db");
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        int port = FreePort();
        // Filled only after a reply with code 200. A credit that was stored but whose reply was
        // lost is absent here, so the final check runs one way: acknowledged ids must be stored,
        // while extra stored ids are no error.
        var acknowledged = new ConcurrentDictionary<string, decimal>();
        int refusedWhileDown = 0;
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(5) };
        var server = Start(dir, db, secret, port);
        try
        {
            await WaitUp(http);
            using var stop = new CancellationTokenSource();
            var load = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                string token = "";
                while (!stop.IsCancellationRequested)
                {
                    try
                    {
                        // Login repeats only until it yields a token; the same token is then used
                        // across restarts. If login throws, the token stays empty and the next
                        // pass tries again.
                        if (token.Length == 0)
                        {
                            var login = await Post(http, secret, "", "api/v1/client/login", $"{{\"device_id\":\"restart-{c}\",\"device\":1}}");
                            token = login.GetProperty("data").GetProperty("token").GetString()!;
                        }
                        // A fresh id for each attempt: a credit that failed is not sent again
                        // under its old id.
                        var id = Guid.NewGuid().ToString("N");
                        var reply = await Post(http, secret, token, "api/v1/client/pri/user", $"{{\"money\":\"0.01\",\"ad_count\":1,\"credit_id\":\"{id}\"}}");
                        if (reply.GetProperty("code").GetInt32() == 200) acknowledged[id] = 0.01m;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
                    {
                        // Counts each exception caught here: refused connections, time-outs, and
                        // replies that are not JSON or lack the expected properties. A well-formed
                        // reply with another code is neither acknowledged nor counted.
                        Interlocked.Increment(ref refusedWhileDown);
                        // Keeps a client from spinning while connections are refused.
                        await Task.Delay(20);
                    }
                }
            })).ToArray();
            // The fixed seed repeats the same series of pauses in each run; the upper bound is
            // exclusive, so a pause is 400 to 1499 ms.
            var random = new Random(1);
            for (int k = 0; k < kills; k++)
            {
                await Task.Delay(random.Next(400, 1500));
                server.Kill();
                // The old process must be gone before the next one takes the same port and
                // database file.
                server.WaitForExit();
                server.Dispose();
                server = Start(dir, db, secret, port);
                await WaitUp(http);
            }
            // Leaves the last started server some load as well before the clients stop.
            await Task.Delay(500);
            // Clients look at the stop flag only between requests, so requests under way still end
            // against a running server before WhenAll returns.
            stop.Cancel();
            await Task.WhenAll(load);
        }
        finally
        {
            // Reached after success and failure alike. The server is killed here too, so Read sees
            // the file as a kill leaves it, with no server writing to it.
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
        var (ids, inconsistent) = Read(db);
        int missing = acknowledged.Keys.Count(id => !ids.Contains(id));
        Console.WriteLine($"{kills} kills of the server under {clients} clients: {acknowledged.Count} credits acknowledged, " +
            $"{missing} of them missing from the database; users whose total differs from their credits: {inconsistent}; " +
            $"requests that failed while it was down: {refusedWhileDown}");
        // Closes pooled connections of this process, which could otherwise hold files open in the
        // folder about to be deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
        return missing + inconsistent == 0 ? 0 : 1;
    }

    /// <summary>
    /// Velmora.Server.dll as its own process on the port, its secret in an owner-only file (never on the
    /// command line, where every local user sees it), rate limits and daily ceilings raised for a harness
    /// far faster than a person; <paramref name="extra"/> are more settings.
    /// </summary>
    internal static Process Start(string dir, string db, string secret, int port, params string[] extra) => Start(dir, db, secret, port, null, extra);

    /// <summary>The server on its own, with <paramref name="lifted"/> (by default every limit of a person's play) lifted.</summary>
    internal static Process Start(string dir, string db, string secret, int port, IEnumerable<KeyValuePair<string, string>>? lifted, params string[] extra)
    {
        var secretFile = Path.Combine(dir, "server-secret");
        // Written on the first start in a folder only; a restart finds the file and keeps the
        // secret in it, whatever value is passed.
        if (!File.Exists(secretFile))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // The mode applies as the file is created, so there is no moment with wider rights.
            // Windows does not support the property, hence the test.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var writer = new StreamWriter(secretFile, System.Text.Encoding.UTF8, options);
            writer.Write(secret);
        }
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        // The limits set for a person's play, lifted as the in-process benches lift them (one list of them).
        var limits = (lifted ?? Velmora.Server.LiftedLimits.All.Select(limit => new KeyValuePair<string, string>(limit.Key, limit.Text))).Select(pair => $"--Server:{pair.Key}={pair.Value}");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll"), "--urls", $"http://127.0.0.1:{port}",
                     "--Server:SigningSecretFile=" + secretFile, "--Server:Database=" + db }.Concat(limits).Concat(extra))
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // Both redirected streams are read and dropped; unread, a full pipe would block the server
        // in its own logging.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Polls until health answers with a success status. Refused connections and time-outs count as
    /// not yet up; the 30 s are checked between attempts, so a request under way can run past them
    /// by the client's own timeout.
    /// </summary>
    internal static async Task WaitUp(HttpClient http)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                using var response = await http.GetAsync("health");
                if (response.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server did not come up within 30 s");
    }

    private static (HashSet<string> Ids, int Inconsistent) Read(string db)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        using (var command = new SqliteCommand("SELECT credit_id FROM credits WHERE credit_id IS NOT NULL", connection))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) ids.Add(reader.GetString(0));
        // COALESCE gives a user without credits a sum of 0; a NULL sum would make the comparison
        // NULL and drop that user from the count. A total of 0.02 beside a single credit of 0.01
        // counts as one.
        using var check = new SqliteCommand(
            "SELECT COUNT(*) FROM users u WHERE u.total_money <> (SELECT COALESCE(SUM(money), 0) FROM credits c WHERE c.user_id = u.user_id)", connection);
        return (ids, Convert.ToInt32(check.ExecuteScalar(), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The HTTP status is not checked: the body is parsed whatever it is, and one that is not JSON
    /// throws JsonException. Clone detaches the element from its parsed document.
    /// </summary>
    internal static async Task<JsonElement> Post(HttpClient http, string secret, string token, string path, string body)
    {
        using var request = SignedStamp.Post(path, body, AppId, secret, token);
        using var response = await http.SendAsync(request);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; the listener closes on return, leaving the number
    /// for the server to bind.
    /// </summary>
    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
