/*
 * Sends requests with a known fault to a fresh TestServer and compares status, error envelope and
 * database with what a refusal should leave. The table-driven test logs in, books one good credit,
 * takes a snapshot and passes the case name to SendAsync, which turns it into a request. Small
 * helpers build the cases that need a shifted time stamp, another token or an advanced clock. The
 * last test reads the server's refusal counter instead, to see which refusals it takes in.
 */
using System.Text.Json;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>Every bad request gets a 4xx and an error envelope with the same code, and leaves the database as it was.</summary>
public sealed class BadRequestTests
{
    private const string Login = "api/v1/client/login";
    private const string Credit = "api/v1/client/pri/user";
    private const string Ad = "api/v1/client/pri/user/ad";

    // A login that would create a new user, and a credit that would change the balance, if they got through.
    private static readonly string NewDevice = GameClient.Json(new { device_id = "device-2", device = 1 });
    /// <summary>
    /// The id differs from the credit-1 booked beforehand, so this cannot pass as a repeat of that
    /// credit.
    /// </summary>
    private static readonly string Money = GameClient.Json(new { money = "0.30", ad_count = 1, credit_id = "credit-2" });

    /// <summary>
    /// Each name must match an arm of SendAsync exactly; one without an arm throws there and fails
    /// the test.
    /// </summary>
    [Theory]
    // Bodies that are not the record asked for.
    [InlineData("malformed JSON", 400)]
    [InlineData("JSON that is no object", 400)]
    [InlineData("empty body", 400)]
    [InlineData("oversized body", 413)]
    [InlineData("oversized body without a length", 413)]
    [InlineData("not JSON content", 415)]
    [InlineData("device as text", 400)]
    [InlineData("device_id as number", 400)]
    [InlineData("missing device_id", 400)]
    [InlineData("null device_id", 400)]
    [InlineData("empty device_id", 400)]
    [InlineData("device_id given twice", 400)]
    [InlineData("overlong channel header", 400)]
    [InlineData("money as number", 400)]
    [InlineData("missing money", 400)]
    [InlineData("ad_count as text", 400)]
    [InlineData("ad_type as text", 400)]
    [InlineData("missing ad_location", 400)]
    // Signature and time stamp.
    [InlineData("bad signature", 401)]
    [InlineData("signature with another secret", 401)]
    [InlineData("no signed headers", 401)]
    [InlineData("stale time stamp", 401)]
    [InlineData("time stamp from the future", 401)]
    [InlineData("unreadable time stamp", 401)]
    [InlineData("wrong package_name", 403)]
    // Token.
    [InlineData("no token", 401)]
    [InlineData("forged token", 401)]
    [InlineData("overlong token", 401)]
    [InlineData("expired token", 401)]
    // Money and ids.
    [InlineData("negative money", 400)]
    [InlineData("too large money", 400)]
    [InlineData("three-decimal money", 400)]
    [InlineData("money with exponent", 400)]
    [InlineData("money not a number", 400)]
    [InlineData("negative ad_count", 400)]
    [InlineData("credit_id with a space", 400)]
    [InlineData("overlong credit_id", 400)]
    // Paths.
    [InlineData("unknown path", 404)]
    [InlineData("wrong method", 405)]
    public async Task BadRequestIsRefusedAndChangesNothing(string name, int status)
    {
        await using var server = await TestServer.StartAsync();
        // A known user and a balance of 0.30 come first, so that the credit and advert cases have
        // a valid token and the snapshot has rows that a wrongly accepted request would change.
        await server.Client.LoginAsync("device-1");
        (await server.Client.CreditAsync("0.30", "credit-1")).Ok();
        var before = server.Snapshot();

        var reply = await SendAsync(server, name);

        Assert.Equal(status, reply.Status);
        Assert.Equal(status, reply.Code);
        Assert.NotEmpty(reply.Msg);
        // The kind must be Null, a JSON null; an element that was never set would be Undefined and
        // fail here.
        Assert.Equal(JsonValueKind.Null, reply.Data.ValueKind);
        Assert.Equal(before, server.Snapshot());
    }

    /// <summary>
    /// Maps a case name to its request. The callback given to PostAsync receives the request with
    /// body and headers in place, so a case can spoil one part and keep the rest valid. Wrong
    /// types, missing fields and repeated names are written as raw JSON, because the wrong text
    /// itself is the point.
    /// </summary>
    private static Task<ApiReply> SendAsync(TestServer server, string name)
    {
        var client = server.Client;
        return name switch
        {
            "malformed JSON" => client.PostAsync(Login, """{"device_id":"device-2","""),
            "JSON that is no object" => client.PostAsync(Login, """["device-2",1]"""),
            "empty body" => client.PostAsync(Login, ""),
            "oversized body" => client.PostAsync(Login, GameClient.Json(new { device_id = new string('x', 5000), device = 1 })),
            "oversized body without a length" => client.PostAsync(Login, null, request =>
                request.Content = new StreamContent(new UnknownLengthStream(new byte[5000]))
                {
                    Headers = { ContentType = new("application/json") },
                }),
            "not JSON content" => client.PostAsync(Login, NewDevice, request =>
                request.Content!.Headers.ContentType = new("text/plain")),
            "device as text" => client.PostAsync(Login, """{"device_id":"device-2","device":"1"}"""),
            "device_id as number" => client.PostAsync(Login, """{"device_id":2,"device":1}"""),
            "missing device_id" => client.PostAsync(Login, """{"device":1}"""),
            "null device_id" => client.PostAsync(Login, """{"device_id":null,"device":1}"""),
            "empty device_id" => client.PostAsync(Login, """{"device_id":"","device":1}"""),
            "device_id given twice" => client.PostAsync(Login, """{"device_id":"device-2","device_id":"device-3","device":1}"""),
            "overlong channel header" => client.PostAsync(Login, NewDevice, request =>
                GameClient.SetHeader(request, "channel", new string('c', 200))),
            "money as number" => client.PostAsync(Credit, """{"money":0.3,"ad_count":1}"""),
            "missing money" => client.PostAsync(Credit, """{"ad_count":1}"""),
            "ad_count as text" => client.PostAsync(Credit, """{"money":"0.30","ad_count":"1"}"""),
            "ad_type as text" => client.PostAsync(Ad, """{"ad_type":"1","ad_location":"lose"}"""),
            "missing ad_location" => client.PostAsync(Ad, """{"ad_type":1}"""),

            "bad signature" => client.PostAsync(Login, NewDevice, request =>
                GameClient.SetHeader(request, "sign", new string('0', 32))),
            "signature with another secret" => server.NewClient(secret: "not-the-1").PostAsync(Login, NewDevice),
            "no signed headers" => client.PostAsync(Login, NewDevice, request =>
            {
                // All three go together, so the case is a request without any signature and not
                // one with a half-filled set.
                foreach (var header in new[] { "package_name", "time_stamp", "sign" })
                {
                    request.Headers.Remove(header);
                }
            }),
            "stale time stamp" => SignedAtAsync(server, TimeSpan.FromMinutes(-6)),
            "time stamp from the future" => SignedAtAsync(server, TimeSpan.FromMinutes(6)),
            "unreadable time stamp" => client.PostAsync(Login, NewDevice, request =>
            {
                GameClient.SetHeader(request, "time_stamp", "yesterday");
                // Signed again over the altered text. With the old sign the request would get 401
                // for its signature, the same status, and the unreadable time would go untested.
                GameClient.SetHeader(request, "sign", GameClient.Sign("com.velmora.game", "yesterday", TestServer.Secret));
            }),
            "wrong package_name" => server.NewClient(applicationId: "com.another.game").PostAsync(Login, NewDevice),

            "no token" => WithTokenAsync(server, ""),
            "forged token" => WithTokenAsync(server, "Qm9ndXMtdG9rZW4tdGhhdC1sb29rcy1yaWdodC0tLS0t"),
            "overlong token" => WithTokenAsync(server, new string('t', 500)),
            "expired token" => ExpiredTokenAsync(server),

            "negative money" => client.CreditAsync("-0.30", "credit-2"),
            "too large money" => client.CreditAsync("100.01", "credit-2"),
            "three-decimal money" => client.CreditAsync("0.301", "credit-2"),
            "money with exponent" => client.CreditAsync("3e-1", "credit-2"),
            "money not a number" => client.CreditAsync("NaN", "credit-2"),
            "negative ad_count" => client.PostAsync(Credit, """{"money":"0.30","ad_count":-1}"""),
            "credit_id with a space" => client.CreditAsync("0.30", "credit 2"),
            "overlong credit_id" => client.CreditAsync("0.30", new string('c', 65)),

            "unknown path" => client.PostAsync("api/v1/client/pri/nothing", Money),
            "wrong method" => client.GetAsync(Login),
            _ => throw new ArgumentException("no such case: " + name),
        };
    }

    /// <summary>
    /// Shifts the time stamp by the offset, -6 minutes for a stale one and +6 for one from the
    /// future, and signs the shifted value. The sign therefore matches, and the 401 must come from
    /// the time and not from the signature, which would give the same status.
    /// </summary>
    private static Task<ApiReply> SignedAtAsync(TestServer server, TimeSpan offset) =>
        server.Client.PostAsync(Login, NewDevice, request =>
        {
            var timeStamp = server.Client.TimeStamp(offset);
            GameClient.SetHeader(request, "time_stamp", timeStamp);
            GameClient.SetHeader(request, "sign", GameClient.Sign("com.velmora.game", timeStamp, TestServer.Secret));
        });

    /// <summary>
    /// Changes the token alone; time stamp and sign stay as the client made them, so the 401 is due
    /// to the token.
    /// </summary>
    private static Task<ApiReply> WithTokenAsync(TestServer server, string token) =>
        server.Client.PostAsync(Credit, Money, request => GameClient.SetHeader(request, "token", token));

    /// <summary>
    /// The clock moves 31 days before the request is built, so its time stamp is of the later day
    /// and only the token from the login is old. The clock is no part of the snapshot, so the
    /// comparison afterwards still holds.
    /// </summary>
    private static Task<ApiReply> ExpiredTokenAsync(TestServer server)
    {
        server.Clock.Advance(TimeSpan.FromDays(31));
        return server.Client.PostAsync(Credit, Money);
    }

    /// <summary>A body sent in chunks, with no Content-Length for the server to check first.</summary>
    private sealed class UnknownLengthStream(byte[] content) : MemoryStream(content)
    {
        /// <summary>
        /// StreamContent can compute a length only for a stream that can seek. Returning false
        /// makes it leave the length out, although a MemoryStream knows it.
        /// </summary>
        public override bool CanSeek => false;
    }
    [Fact]
    public async Task OnlyRefusalsOfTheGamesPathsAreCountedNotProbesOfPathsOrMethodsThatDoNotExist()
    {
        await using var server = await TestServer.StartAsync();
        var counter = (Velmora.Server.Operations.RefusalCounter)server.Server.Services.GetService(typeof(Velmora.Server.Operations.RefusalCounter))!;
        // TakeAll returns the counts and empties the counter, so whatever start-up may have
        // counted is gone before the probes.
        counter.TakeAll();

        // Three kinds of probe: a method the health path does not offer, a path outside the API,
        // and an unknown path under the game's own prefix. The last shows that the prefix alone
        // does not make a refusal count.
        using (var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "health"))) { }
        using (await server.Http.GetAsync("no/such/path")) { }
        using (await server.Http.GetAsync("api/v1/client/no-such-path")) { }
        Assert.Empty(counter.TakeAll());

        // A refusal of a game's path still counts.
        var refused = await server.Client.PostAsync(Login, "{");
        Assert.Equal(400, refused.Status);
        // The whole content is compared, so the malformed login must count once, under one kind,
        // with nothing left over from the probes.
        Assert.Equal([("bad_input", 1L)], counter.TakeAll());
    }
}
