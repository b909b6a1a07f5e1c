using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velmora.Server.Hosting;

namespace Velmora.Bench;

/// <summary>
/// Mutates valid signed requests (body bytes, value types, lengths, headers) and sends each to the
/// server on loopback: no answer may be a 5xx, and a refused request must change nothing in the
/// database. A fixed number of requests, one at a time.
/// </summary>
public static class FuzzBench
{
    private const string AppId = BenchServerSettings.AppId;

    /// <summary>
    /// The order matters: Valid picks the first three by index to suit the body. The last is
    /// reached only when Mutate swaps the path.
    /// </summary>
    private static readonly string[] Paths = ["api/v1/client/pri/user", "api/v1/client/login", "api/v1/client/pri/user/ad", "api/v1/client/config/config/velmora"];
    private static readonly string[] HeaderNames = ["package_name", "time_stamp", "sign", "app_version_name", "token", "channel"];

    public static async Task<int> RunAsync(string[] args)
    {
        int count = Options.Int(args, "--requests", 10_000);
        var random = new Random(Options.Int(args, "--seed", 1));
        var dir = Directory.CreateTempSubdirectory("velmora-fuzz-").FullName;
        var db = Path.Combine(dir, "fuzz.db");
        // The server's settings and Valid share this secret; without that even an unchanged
        // request would carry a wrong signature.
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var section = BenchServerSettings.Unlimited(secret, db);
        int fiveHundreds = 0, changedByRefused = 0, refused = 0, accepted = 0;
        var statuses = new SortedDictionary<int, int>();
        try
        {
            // The inner block ends the server before the results are printed and the folder is
            // deleted.
            await using (var server = await EmbeddedGameServer.StartAsync(section, db))
            {
                using var http = new HttpClient { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(10) };
                var token = await Token(http, secret);
                for (int i = 0; i < count; i++)
                {
                    var (path, body, headers) = Valid(secret, token, random);
                    Mutate(random, ref path, ref body, headers);
                    var before = Snapshot(db);
                    int status;
                    // Stays -1 when the answer has no readable code, so such a request counts as
                    // refused.
                    int code = -1;
                    using (var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) })
                    {
                        // HttpClient does not take Content-Type among the request headers; the
                        // first call then returns false and the header goes to the content
                        // instead.
                        foreach (var (name, value) in headers)
                            if (!request.Headers.TryAddWithoutValidation(name, value)) request.Content.Headers.TryAddWithoutValidation(name, value);
                        try
                        {
                            using var response = await http.SendAsync(request);
                            status = (int)response.StatusCode;
                            var text = await response.Content.ReadAsStringAsync();
                            // Covers an answer that is not JSON, one without a code, and a root or
                            // code of the wrong JSON kind.
                            try { code = JsonDocument.Parse(text).RootElement.GetProperty("code").GetInt32(); }
                            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
                        }
                        catch (HttpRequestException)
                        {
                            // The server closed the connection without an answer (status 0 below).
                            status = 0;
                        }
                    }
                    statuses[status] = statuses.GetValueOrDefault(status) + 1;
                    if (status >= 500) fiveHundreds++;
                    // Acceptance needs 200 both as the HTTP status and as the code in the body. An
                    // accepted request may write, so it skips the comparison; status 0 goes on to
                    // it as a refusal.
                    if (status == 200 && code == 200) { accepted++; continue; }
                    refused++;
                    if (Snapshot(db) != before) changedByRefused++;
                }
            }
            Console.WriteLine($"requests {count}: accepted {accepted}, refused {refused}; 5xx {fiveHundreds}; database changed by a refused request {changedByRefused}");
            Console.WriteLine("statuses (0: closed without an answer): " + string.Join(", ", statuses.Select(s => $"{s.Key}×{s.Value}")));
            return fiveHundreds + changedByRefused == 0 ? 0 : 1;
        }
        finally
        {
            // Pooled connections from Snapshot can keep the database file open after disposal, and
            // Windows will not delete an open file.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (string Path, byte[] Body, List<(string, string)> Headers) Valid(string secret, string token, Random random)
    {
        var stamp = SignedStamp.Next();
        var headers = new List<(string, string)>
        {
            ("package_name", AppId), ("time_stamp", stamp), ("sign", SignedStamp.Sign(AppId, stamp, secret)),
            ("app_version_name", "1.0.0"), ("token", token), ("channel", "velmora"), ("Content-Type", "application/json;charset=UTF-8"),
        };
        string body = random.Next(4) switch
        {
            0 => $"{{\"device_id\":\"fuzz-{random.Next(3)}\",\"device\":1}}",
            1 => $"{{\"ad_type\":{random.Next(1, 4)},\"ad_location\":\"lose_panel\"}}",
            _ => $"{{\"money\":\"0.{random.Next(10, 99)}\",\"ad_count\":1,\"credit_id\":\"{Guid.NewGuid():N}\"}}",
        };
        string path = body.Contains("device_id", StringComparison.Ordinal) ? Paths[1] : body.Contains("ad_type", StringComparison.Ordinal) ? Paths[2] : Paths[0];
        return (path, Encoding.UTF8.GetBytes(body), headers);
    }

    /// <summary>
    /// Pasted into the body as raw JSON text, so an unquoted -0.50 also turns a string field into a
    /// number. 1e309 is beyond the range of a double.
    /// </summary>
    private static readonly string[] OddValues = ["", "null", "-1", "1e309", "0.001", "-0.50", "100.01", "99999999999999999999", "\"abc\"", "[]", "{}", "true", "\"\u0000\"", new string('9', 5000)];

    /// <summary>One to three changes: bytes of the body, a field's value or type, the length, a header.</summary>
    private static void Mutate(Random random, ref string path, ref byte[] body, List<(string Name, string Value)> headers)
    {
        // Changes build on each other, and some may do nothing, such as a cut at full length or
        // the same path drawn again.
        int changes = random.Next(1, 4);
        for (int c = 0; c < changes; c++)
        {
            switch (random.Next(9))
            {
                case 0: // flip bytes
                    // Each turn flips one bit. The length check matters because an earlier cut may
                    // have left no bytes to index.
                    for (int k = random.Next(1, 4); k > 0 && body.Length > 0; k--) body[random.Next(body.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1: // cut the body short
                    body = body[..random.Next(body.Length + 1)];
                    break;
                case 2: // a field's value replaced, of another type or out of range
                {
                    var text = Encoding.UTF8.GetString(body);
                    // The random start decides which field is hit; past the last colon nothing
                    // changes. In {"device_id":"fuzz-1","device":1} a start of 5 finds the colon
                    // at 12 and the comma at 21, so null gives {"device_id":null,"device":1}.
                    int colon = text.IndexOf(':', random.Next(Math.Max(1, text.Length)));
                    if (colon < 0) break;
                    int end = text.IndexOfAny([',', '}'], colon);
                    if (end < 0) end = text.Length;
                    body = Encoding.UTF8.GetBytes(text[..(colon + 1)] + OddValues[random.Next(OddValues.Length)] + text[end..]);
                    break;
                }
                case 3: // a very long body
                    // JSON allows trailing spaces, so an intact body stays valid and only its
                    // length is tested.
                    body = [.. body, .. Encoding.UTF8.GetBytes(new string(' ', random.Next(4000, 70_000)))];
                    break;
                case 4: // a header dropped
                    // Seven headers and at most three changes mean the list never runs empty, so
                    // the random index is valid here and in the next case.
                    headers.RemoveAt(random.Next(headers.Count));
                    break;
                case 5: // a header's value changed
                {
                    int h = random.Next(headers.Count);
                    headers[h] = (headers[h].Name, OddValues[random.Next(OddValues.Length)].Trim('"'));
                    break;
                }
                case 6: // a stale or future time stamp (the signature then no longer matches either)
                {
                    int h = headers.FindIndex(x => x.Name == "time_stamp");
                    // The index is -1 when an earlier change dropped this header.
                    if (h >= 0) headers[h] = ("time_stamp", DateTimeOffset.Now.AddMinutes(random.Next(2) == 0 ? -6 : 6).ToString("o", CultureInfo.InvariantCulture));
                    break;
                }
                case 7: // another path
                    path = Paths[random.Next(Paths.Length)];
                    break;
                default: // a field dropped or added twice
                {
                    var text = Encoding.UTF8.GetString(body);
                    // The first replacement affects only money bodies. The second gives those a
                    // duplicate money field, and other bodies a field they lack.
                    body = Encoding.UTF8.GetBytes(random.Next(2) == 0 ? text.Replace("\"ad_count\":1,", "", StringComparison.Ordinal) : text.Replace("{", "{\"money\":\"0.10\",", StringComparison.Ordinal));
                    break;
                }
            }
        }
    }

    private static async Task<string> Token(HttpClient http, string secret)
    {
        // Only the headers are kept from Valid. Its own Random leaves the run's sequence
        // untouched.
        var (path, body, headers) = Valid(secret, "", new Random(0));
        body = Encoding.UTF8.GetBytes("{\"device_id\":\"fuzz-0\",\"device\":1}");
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/client/login") { Content = new ByteArrayContent(body) };
        foreach (var (name, value) in headers)
            if (!request.Headers.TryAddWithoutValidation(name, value)) request.Content.Headers.TryAddWithoutValidation(name, value);
        using var response = await http.SendAsync(request);
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // A failed login throws here and ends the run before any damaged request is sent.
        return reply.GetProperty("data").GetProperty("token").GetString()!;
    }

    /// <summary>Everything a request could change: the users' totals, counts and logins, the credits, the advert views.</summary>
    private static string Snapshot(string db)
    {
        using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly");
        connection.Open();
        // SUM over an empty table is NULL, hence the COALESCE to 0. The query always yields one
        // row, joined into seven comma-separated values.
        using var command = new SqliteCommand(
            "SELECT (SELECT COUNT(*) FROM users), (SELECT COALESCE(SUM(total_money),0) FROM users), (SELECT COALESCE(SUM(ad_count),0) FROM users), " +
            "(SELECT COALESCE(SUM(login_num),0) FROM users), (SELECT COUNT(*) FROM credits), (SELECT COUNT(*) FROM ad_views), (SELECT COUNT(*) FROM tokens)", connection);
        using var reader = command.ExecuteReader();
        reader.Read();
        return string.Join(",", Enumerable.Range(0, reader.FieldCount).Select(i => reader.GetValue(i).ToString()));
    }

}
