/*
 * Starts a TestServer with small limits, sends it requests over HTTP and checks the status, the
 * error code and the stored state. The table-driven test has three stages: a first switch brings
 * the server to the edge of a limit, a snapshot is taken, and a second switch sends the request
 * that must be refused. The other tests cover what has to keep working beside the limits, such as
 * a new day, waiting credits, racing logins and connections from other addresses. Limits that
 * depend on time are tested by advancing the server's clock, while the connection tests poll in
 * real time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>
/// The server as a forged client attacks it over HTTP: it knows the signing secret (every copy of the game
/// carries one) and writes its own requests. Each attack is refused and changes nothing.
/// </summary>
public sealed class AttackTests
{
    /// <summary>
    /// The case name is the key of both switches below. A name absent from the first needs no
    /// preparation beyond the two logins; a name absent from the second throws, so a misspelt case
    /// cannot pass.
    /// </summary>
    [Theory]
    [InlineData("credit above the table at a balance of 0", 409)]
    [InlineData("credit above the table once a tier bound is passed", 409)]
    [InlineData("money credit without an id", 400)]
    [InlineData("replayed header pair", 401)]
    [InlineData("replayed header pair on another path", 401)]
    [InlineData("new login to escape the minute limit", 429)]
    [InlineData("money credit past the daily ceiling", 429)]
    [InlineData("advert report past the daily ceiling", 429)]
    [InlineData("another account from the same address", 429)]
    [InlineData("another account from the same address today", 429)]
    [InlineData("money credit faster than play makes them", 429)]
    [InlineData("a signed pair refused for its body, sent again", 401)]
    [InlineData("events past the user's daily ceiling", 429)]
    [InlineData("events past the address's daily ceiling", 429)]
    public async Task AnAttackIsRefusedAndChangesNothing(string attack, int status)
    {
        // Many cases expect 429, and the status does not tell which limit gave it. A limit that
        // could answer in place of the one under test is therefore raised to 100: the minute limit
        // is 3 in its own case only, and of the two address limits one is 2 while the other is
        // 100.
        bool minute = attack == "new login to escape the minute limit";
        bool today = attack == "another account from the same address today";
        await using var server = await TestServer.StartAsync(
            ("RateLimit:PerDevicePerMinute", minute ? "3" : "100"), ("MaxCreditsPerDay", "5"), ("MaxAdReportsPerDay", "2"),
            ("RateLimit:NewAccountsPerAddressPerHour", today ? "100" : "2"), ("NewAccountsPerAddressPerDay", today ? "2" : "100"),
            ("Pace:BurstCredits", "4"), ("MaxEventsPerDay", "300"), ("MaxEventsPerAddressPerDay", "400"));
        var client = server.Client;
        // This second account uses up the address's allowance of two, which makes device-3 the one
        // too many. It also serves as the second user of the events cases.
        var other = server.NewClient();
        (await client.LoginAsync("device-1")).Ok();
        (await other.LoginAsync("device-2")).Ok();
        var captured = new List<(string Name, string Value)>();
        // The body has a fixed credit_id, so that the replay can swap in a new one and share
        // nothing but its headers with the first request.
        var replayBody = GameClient.Json(new { money = "0.30", ad_count = 1, credit_id = "c-replayed" });
        switch (attack)
        {
            // Four credits also use up the burst of 4. The fifth is still expected to get 409 and
            // not 429, so the table has to answer before the pace does.
            case "credit above the table once a tier bound is passed":
                // 0.30 a packet below 1.00, then 0.26: four packets of 0.30 leave 1.20.
                for (int i = 0; i < 4; i++) (await client.CreditAsync("0.30")).Ok();
                break;
            // The callback copies the headers of the request as it goes out. Single throws if a
            // header has more than one value, so a capture cannot lose part of one.
            case "replayed header pair" or "replayed header pair on another path":
                (await client.PostAsync("api/v1/client/pri/user", replayBody, request => captured.AddRange(
                    request.Headers.Select(h => (h.Key, h.Value.Single()))))).Ok();
                break;
            // With 200 of the user's 300 events used, the next 200 would make 400. That just fits
            // the address's ceiling of 400, so the refusal can only come from the user's.
            case "events past the user's daily ceiling":
                (await client.PostAsync(EventsPath, Events("u", 200, server))).Ok();
                break;
            // Two users with 200 events each fill the address's 400 exactly. One more event brings
            // the first user to 201 of 300, so here the address's ceiling must refuse it.
            case "events past the address's daily ceiling":
                (await client.PostAsync(EventsPath, Events("u", 200, server))).Ok();
                (await other.PostAsync(EventsPath, Events("o", 200, server))).Ok();
                break;
            case "a signed pair refused for its body, sent again":
                // Refused before the database (a malformed body), yet its signature was checked: the pair is spent.
                Assert.Equal(400, (await client.PostAsync("api/v1/client/pri/user", "{\"money\":\"x\"}", request => captured.AddRange(
                    request.Headers.Select(h => (h.Key, h.Value.Single()))))).Status);
                break;
            case "new login to escape the minute limit":
                // Three credits reach the minute limit. The login that follows succeeds and brings
                // a new token, but the count must carry over to it.
                for (int i = 0; i < 3; i++) (await client.CreditAsync("0.01")).Ok();
                (await client.LoginAsync("device-1")).Ok();
                break;
            case "money credit past the daily ceiling":
                // The pace allows the burst of 4 at once, and more as the account ages.
                server.Clock.Advance(TimeSpan.FromHours(1));
                for (int i = 0; i < 5; i++) (await client.CreditAsync("0.01")).Ok();
                break;
            case "money credit faster than play makes them":
                for (int i = 0; i < 4; i++) (await client.CreditAsync("0.01")).Ok();
                break;

            // A credit of "0" and a post to the ad path count towards the same ceiling of two, so
            // the third report, again a credit of "0", is refused.
            case "advert report past the daily ceiling":
                (await client.CreditAsync("0")).Ok();
                (await client.PostAsync("api/v1/client/pri/user/ad", GameClient.Json(new { ad_type = 1, ad_location = "home" }))).Ok();
                break;
        }
        // Taken after the preparation, so that its logins and credits are part of the expected
        // state and only the refused request is measured.
        var before = server.Snapshot();

        // Sends the one request under test. In the replay cases the headers are the captured ones
        // while the body or path differs: the sign is made from package name, time stamp and
        // secret, so it would still match, and the refusal has to come from the pair having been
        // used before.
        var refused = attack switch
        {
            "credit above the table at a balance of 0" => await client.CreditAsync("0.31"),
            "credit above the table once a tier bound is passed" => await client.CreditAsync("0.30"),
            "money credit without an id" => await client.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0.30", ad_count = 1 })),
            "replayed header pair" => await client.PostAsync("api/v1/client/pri/user", replayBody.Replace("c-replayed", "c-new"), Replay(captured)),
            "replayed header pair on another path" => await client.PostAsync("api/v1/client/pri/user/ad",
                GameClient.Json(new { ad_type = 1, ad_location = "hammer" }), Replay(captured)),
            "new login to escape the minute limit" => await client.CreditAsync("0.01"),
            "money credit past the daily ceiling" => await client.CreditAsync("0.01"),
            "advert report past the daily ceiling" => await client.CreditAsync("0"),
            "another account from the same address" or "another account from the same address today" =>
                await server.NewClient().LoginAsync("device-3"),
            "money credit faster than play makes them" => await client.CreditAsync("0.01"),
            "events past the user's daily ceiling" => await client.PostAsync(EventsPath, Events("v", 200, server)),
            "events past the address's daily ceiling" => await client.PostAsync(EventsPath, Events("v", 1, server)),
            "a signed pair refused for its body, sent again" => await client.PostAsync("api/v1/client/pri/user", replayBody, Replay(captured)),
            _ => throw new ArgumentException(attack),
        };

        // The HTTP status and the code inside the reply must both be the expected number.
        Assert.Equal((status, status), (refused.Status, refused.Code));
        Assert.Equal(before, server.Snapshot());
        if (attack.StartsWith("credit above the table", StringComparison.Ordinal))
        {
            // The refusal says why and carries the balance the server holds.
            Assert.Contains("red-packet table", refused.Msg, StringComparison.Ordinal);
            // The last character of the case name tells the two table cases apart: "a balance of
            // 0" expects "0.00", while "is passed" expects "1.20", the four prepared credits of
            // 0.30.
            Assert.Equal(attack.EndsWith("0", StringComparison.Ordinal) ? "0.00" : "1.20", refused.Data.GetProperty("totalMoney").GetString());
        }
    }

    /// <summary>
    /// Both ceilings are one, so the second credit and the second device are refused on the first
    /// day. After the clock has moved a day, the credit is sent before the login, which shows that
    /// the earlier token still works and no new login is needed to open the ceiling again.
    /// </summary>
    [Fact]
    public async Task TheDailyCeilingOpensAgainOnTheNextDayAndAnExistingAccountStillLogsIn()
    {
        await using var server = await TestServer.StartAsync(("MaxCreditsPerDay", "1"), ("RateLimit:NewAccountsPerAddressPerHour", "1"));
        (await server.Client.LoginAsync("device-1")).Ok();
        (await server.Client.CreditAsync("0.30")).Ok();
        Assert.Equal(429, (await server.Client.CreditAsync("0.30")).Status);
        Assert.Equal(429, (await server.NewClient().LoginAsync("device-2")).Status);

        server.Clock.Advance(TimeSpan.FromDays(1));

        (await server.Client.CreditAsync("0.30")).Ok();
        (await server.Client.LoginAsync("device-1")).Ok();
    }

    [Fact]
    public async Task ACreditThatWaitsForThePaceGoesOnceTheAccountIsOlderAndCountsAsAPaceRefusal()
    {
        await using var server = await TestServer.StartAsync(("Pace:BurstCredits", "2"), ("MaxCreditsPerDay", "100000"));
        (await server.Client.LoginAsync("device-1")).Ok();
        // Credits of a batch are judged one by one: the burst of 2 covers p-1 and p-2, and the
        // other two are refused, p-4 as well although its amount is zero.
        var batch = await server.Client.CreditsAsync(("0.30", "p-1"), ("0.30", "p-2"), ("0.30", "p-3"), ("0", "p-4"));
        Assert.Equal([200, 200, 429, 429], Codes(batch));

        // A day of the fastest play later, a day's credits more are allowed: the waiting ones go, as an
        // honest backlog does after a time offline.
        server.Clock.Advance(TimeSpan.FromDays(1));
        // The ids are those refused before, so a pace refusal must not use an id up. With p-3
        // booked now, the balance is three times 0.30, that is 0.90.
        var again = await server.Client.CreditsAsync(("0.30", "p-3"), ("0", "p-4"));
        Assert.Equal([200, 200], Codes(again));
        Assert.Equal("0.90", again.Data.GetProperty("totalMoney").GetString());
        await server.FlushRefusalsAsync();
        // Exactly one row must hold the value 2, for p-3 and p-4; the credits accepted later must
        // not reset or raise it.
        Assert.Equal(1L, DatabaseSnapshot.Count(server.DatabasePath, "credit_pace WHERE pace_refusals = 2"));
    }

    [Fact]
    public async Task TwoPlayersWhoseTimeStampsMatchToTheTickAreNoReplaysOfEachOther()
    {
        // Each pair is seen per user: the same time stamp (and so the same sign) from two users is two requests.
        await using var server = await TestServer.StartAsync();
        var other = server.NewClient();
        (await server.Client.LoginAsync("device-1")).Ok();
        (await other.LoginAsync("device-2")).Ok();
        var captured = new List<(string Name, string Value)>();
        (await server.Client.CreditAsync("0")).Ok();
        (await server.Client.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0", ad_count = 1 }),
            request => captured.AddRange(request.Headers.Select(h => (h.Key, h.Value.Single()))))).Ok();

        // The token alone is exchanged: the captured one is filtered out and the other user's is
        // added, so time stamp and sign stay identical.
        var theOther = await other.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0", ad_count = 1 }),
            Replay(captured.Where(h => h.Name != "token").Append(("token", other.Token)).ToList()));
        // The same headers with their own token must fail. Without this check, the success above
        // could also mean that repeats are not noticed at all.
        var again = await server.Client.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0", ad_count = 1 }), Replay(captured));

        theOther.Ok();
        Assert.Equal(401, again.Status);
    }

    private const string EventsPath = "api/v1/client/pri/user/events";

    /// <summary>
    /// Builds a body of count events with the ids prefix-0 up to prefix-(count - 1), so "u" and 200
    /// give u-0 to u-199. Callers take a new prefix for each batch of a test, which keeps ids from
    /// repeating. The time is read from the server's clock, so it stays right when a test has
    /// advanced that clock.
    /// </summary>
    private static string Events(string prefix, int count, TestServer server) => GameClient.Json(new
    {
        events = Enumerable.Range(0, count).Select(i => new
        {
            id = $"{prefix}-{i}", name = "start", at = server.Clock.GetUtcNow().ToString("o", System.Globalization.CultureInfo.InvariantCulture),
        }),
    });

    /// <summary>
    /// Reads the code of each credit in the order of the results array. The batch reply itself must
    /// be Ok even when credits inside it were refused.
    /// </summary>
    private static int[] Codes(ApiReply batch) =>
        [.. batch.Ok().GetProperty("results").EnumerateArray().Select(result => result.GetProperty("code").GetInt32())];

    [Fact]
    public async Task RacingLoginsOfOneDeviceLeaveOneLiveToken()
    {
        // One account however many first logins race, also where the address may make only one a day.
        await using var server = await TestServer.StartAsync(("NewAccountsPerAddressPerDay", "1"));
        var clients = Enumerable.Range(0, 20).Select(_ => server.NewClient()).ToList();

        // WhenAll runs through the whole Select before it waits, so all twenty logins are started
        // before any result is looked at.
        var logins = await Task.WhenAll(clients.Select(c => c.LoginAsync("device-1")));

        Assert.All(logins, login => login.Ok());
        // A single row for twenty successful logins means that a later token replaces the earlier
        // one instead of being added beside it.
        Assert.Equal(1, DatabaseSnapshot.Count(server.DatabasePath, "tokens"));
        var live = 0;
        // Which login came last is not known, so every client tries its token, one after another,
        // and the accepted ones are counted.
        foreach (var client in clients) live += (await client.CreditAsync("0")).Status == 200 ? 1 : 0;
        Assert.Equal(1, live);
    }

    [Fact]
    public async Task RefusalsAreCountedByKindLoggedOnceAndStoredPerDay()
    {
        var lines = new List<string>();
        // The default providers are removed and LineLogger put in, so the test can search the log
        // lines in memory.
        await using var server = await TestServer.StartLoggingAsync(logging => logging.ClearProviders().AddProvider(new LineLogger(lines)),
            ("MaxCreditsPerDay", "1"));
        (await server.Client.LoginAsync("device-1")).Ok();
        (await server.Client.CreditAsync("0.30")).Ok();
        await server.Client.CreditAsync("0.30");
        // Each refusal counts under one kind. The day's only credit is spent, so this large amount
        // is a daily_ceiling too. Together with the 0.30 before it and the two of the batch below
        // that makes the 4 expected in the log line.
        await server.Client.CreditAsync("5.00");
        await server.Client.PostAsync("api/v1/client/pri/user", "{", null);
        await server.Client.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0", ad_count = 1 }),
            request => GameClient.SetHeader(request, "sign", "0123"));
        // Two credits of one batch refused: each counts.
        await server.Client.CreditsAsync(("0.30", "b-1"), ("0.30", "b-2"));

        await server.FlushRefusalsAsync();
        // The second flush has nothing new to report: it must neither write another line, which
        // Single would catch, nor add to the stored counts.
        await server.FlushRefusalsAsync();

        var line = Assert.Single(lines, l => l.StartsWith("Refused in the last minute", StringComparison.Ordinal));
        Assert.Equal("Refused in the last minute: daily_ceiling=4, bad_signature=1, bad_input=1", line);
        // Opened for reading only and without pooling, so that the check cannot alter the database
        // and disposing the connection really closes the file.
        using var connection = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var read = connection.CreateCommand();
        // Joins each row into one string for a simple comparison. Without ORDER BY the row order
        // would not be guaranteed; it differs from the log line, which names daily_ceiling first.
        read.CommandText = "SELECT day || ' ' || kind || '=' || count FROM refusals ORDER BY kind";
        var rows = new List<string>();
        using (var reader = read.ExecuteReader())
            while (reader.Read()) rows.Add(reader.GetString(0));
        Assert.Equal(["2025-03-10 bad_input=1", "2025-03-10 bad_signature=1", "2025-03-10 daily_ceiling=4"], rows);
    }

    /// <summary>
    /// Two loopback addresses play two clients. The first fills the cap with idle connections, the
    /// second must still get an answer, and then the first must fail to win its place back.
    /// </summary>
    [SkippableFact]
    public async Task OneAddressHoldingIdleConnectionsLeavesRoomForOtherAddressesAndHealth()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "connecting from 127.0.0.2 needs the whole loopback network, which Linux has");
        await using var server = await TestServer.StartAsync(("MaxConnections", "8"));
        var port = server.Server.BaseUrl.Port;
        var idle = new List<Socket>();
        try
        {
            // One address opens as many connections as the whole cap and sends nothing on them.
            for (int i = 0; i < 8; i++) idle.Add(await ConnectAsync("127.0.0.1", port));
            var cap = server.Server.Services.GetRequiredService<Operations.ConnectionCap>();
            // A connect can complete before the server has taken the connection in, so this waits
            // until the cap has counted all 8. It gives up after 50 rounds of 20 ms, about a
            // second, and leaves the failure to the assertions.
            for (int wait = 0; wait < 50 && cap.Open < 8; wait++) await Task.Delay(20);

            // Kept open, so that the cap is full again afterwards.
            using var other = await ConnectAsync("127.0.0.2", port);
            await other.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"));
            var answer = new byte[512];
            // One receive is enough, since only the status line at the start of the answer is
            // checked.
            var read = await other.ReceiveAsync(answer);
            Assert.StartsWith("HTTP/1.1 200", Encoding.ASCII.GetString(answer, 0, read), StringComparison.Ordinal);
            // One of its idle connections made the room; past its share it cannot take it back.
            Assert.Equal(1, cap.Evicted);
            using var again = await ConnectAsync("127.0.0.1", port);
            await again.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"));
            read = await again.ReceiveAsync(answer);
            Assert.StartsWith("HTTP/1.1 503", Encoding.ASCII.GetString(answer, 0, read), StringComparison.Ordinal);
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }
    }

    [SkippableFact]
    public async Task AddressesHoldingEveryConnectionTheyMayStillLeaveANewAddressServed()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "connecting from 127.0.0.2 needs the whole loopback network, which Linux has");
        // A cap of 8, two per address: four addresses fill it with connections that send nothing.
        await using var server = await TestServer.StartAsync(("MaxConnections", "8"));
        var port = server.Server.BaseUrl.Port;
        var idle = new List<Socket>();
        try
        {
            for (int a = 1; a <= 4; a++)
                for (int i = 0; i < 2; i++) idle.Add(await ConnectAsync("127.0.0." + a, port));
            // Let the server take all eight in.
            for (int wait = 0; wait < 50 && server.Server.Services.GetRequiredService<Operations.ConnectionCap>().Open < 8; wait++) await Task.Delay(20);

            // None of these addresses holds a connection yet. Each finds 8 open, takes the place
            // of an idle one and brings the number back to 8 for the next.
            foreach (var from in new[] { "127.0.0.5", "127.0.0.6", "127.0.0.7" })
            {
                // Kept open after its answer, so that each newcomer finds the cap full again.
                var other = await ConnectAsync(from, port);
                idle.Add(other);
                await other.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"));
                var answer = new byte[512];
                var read = await other.ReceiveAsync(answer);
                Assert.StartsWith("HTTP/1.1 200", Encoding.ASCII.GetString(answer, 0, read), StringComparison.Ordinal);
            }
            // One eviction for each of the three newcomers; a higher number would mean that more
            // connections were closed than needed.
            Assert.Equal(3, server.Server.Services.GetRequiredService<Operations.ConnectionCap>().Evicted);
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }
    }

    /// <summary>
    /// Opens a TCP connection to the server that comes from the given loopback address. Binding
    /// before connecting sets the source address the server sees, and port 0 lets the system choose
    /// a free local port. The caller owns the socket and must dispose it, since an open one keeps
    /// its place under the cap.
    /// </summary>
    private static async Task<Socket> ConnectAsync(string from, int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
        return socket;
    }

    /// <summary>Sends the request with exactly the captured headers, as an observer who saw them would.</summary>
    private static Action<HttpRequestMessage> Replay(IReadOnlyList<(string Name, string Value)> headers) => request =>
    {
        // Runs on the request before it is sent, so the captured time stamp, sign and token go out
        // in place of the client's new ones.
        foreach (var (name, value) in headers) GameClient.SetHeader(request, name, value);
    };

    /// <summary>
    /// One object is both the provider and the logger of every category, so all messages end up in
    /// the list the test passed in.
    /// </summary>
    private sealed class LineLogger(List<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Loggers may be called from several threads at once, and List is not made for
            // concurrent adds, hence the lock.
            lock (lines) lines.Add(formatter(state, exception));
        }

        /// <summary>
        /// Nothing to release: the list belongs to the test.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
