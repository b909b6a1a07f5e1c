/*
 * Drives the event endpoint of a running test server over HTTP and then reads the SQLite file
 * itself, so a check rests on what was stored as well as on the reply. Each test starts its own
 * server, logs a device in before posting, and takes event times from the server's clock, because
 * the accepted age of an event is measured against it. Event and Batch build the bodies, BadBody
 * builds the spoiled ones, and Rows turns a query into plain strings to compare. Ceilings and
 * extra event names are passed as settings when the server starts.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>The analytics events of the game's outbox: stored once per id, a bad batch refused whole.</summary>
public sealed class EventIngestTests : IClassFixture<PostgresSkipNote>
{
    private const string Events = "api/v1/client/pri/user/events";

    /// <summary>
    /// Runs once per database kind. A SkippableTheory case may end as skipped instead of failed,
    /// which a plain Theory does not offer.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ABatchIsStoredOncePerIdAndSendingItAgainAddsNothing(string kind)
    {
        // Null for SQLite, which await using accepts and simply does not dispose. Declared before
        // the server so that it is disposed after it: the server must let go of the database
        // first.
        await using var database = kind == "postgres" ? await PostgresDatabase.CreateAsync() : null;
        await using var server = database is null ? await TestServer.StartAsync() : await TestServer.StartOnAsync(database.ConnectionString);
        await server.Client.LoginAsync("device-1");
        var now = server.Clock.GetUtcNow();
        // Three events with two distinct ids: e-1 is repeated inside the batch, so repeats are
        // tested within one request as well as between two.
        var batch = Batch(
            Event("e-1", "start", now.AddDays(-6)),
            Event("e-2", "ad_rv_show", now, new { location = "lose_panel" }),
            Event("e-1", "start", now.AddDays(-6)));

        // The answer counts the events sent, repeats included: 3 here, though only two rows are
        // stored.
        Assert.Equal(3, (await server.Client.PostAsync(Events, batch)).Ok().GetProperty("received").GetInt32());
        // The same batch again, as after an answer that was lost: acknowledged, nothing added.
        (await server.Client.PostAsync(Events, batch)).Ok();

        if (database is null)
        {
            // The clock stands on 2025-03-10, so the event six days back gets the day 2025-03-04.
            // An event without props is stored as {} because Event sends an empty object for it.
            Assert.Equal(
                ["e-1 start {} 2025-03-04", "e-2 ad_rv_show {\"location\":\"lose_panel\"} 2025-03-10"],
                Rows(server.DatabasePath, "SELECT event_id, name, props, day FROM events ORDER BY event_id"));
        }
        else
        {
            // Rows can only open a SQLite file, so the PostgreSQL case checks the count alone: two
            // ids, two rows after two sendings.
            Assert.Equal(2, await database.CountAsync("events"));
        }
    }

    [Fact]
    public async Task AnEventsDayIsItsTimesDayInTheServersTimeZoneAndItsOffsetIsKept()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");

        // 01:00 on the 10th in UTC+8 is the evening of the 9th on a server that keeps UTC.
        (await server.Client.PostAsync(Events, Batch(new { id = "e-1", name = "Reg", at = "2025-03-10T01:00:00.0000000+08:00" }))).Ok();

        // 01:00 at +08:00 is 17:00 UTC on the day before, hence the day 2025-03-09. The time's own
        // text comes back unchanged, offset and all seven decimals, so the sender's local time is
        // not lost.
        Assert.Equal(["2025-03-09 2025-03-10T01:00:00.0000000+08:00"], Rows(server.DatabasePath, "SELECT day, at FROM events"));
    }

    [Fact]
    public async Task NamesAndAdvertPlacesTheGameDoesNotMakeAreStoredAsOtherUnlessTheServerNamesThem()
    {
        // The key with :0 is the configuration form of a list's first item; it makes level_up an
        // accepted name for this server.
        await using var server = await TestServer.StartAsync(("ExtraEventNames:0", "level_up"));
        await server.Client.LoginAsync("device-1");
        var now = server.Clock.GetUtcNow();

        (await server.Client.PostAsync(Events, Batch(
            Event("e-1", "junk_name_1234", now, new { location = "x", junk = "y" }),
            Event("e-2", "ad_rv_show", now, new { location = "made_up_place", amount = "1" }),
            Event("e-3", "level_up", now, new { n = "3" }),
            Event("e-4", "ad_rv_show", now, new { location = "hammer" })))).Ok();
        (await server.Client.PostAsync("api/v1/client/pri/user/ad", GameClient.Json(new { ad_type = 1, ad_location = "made_up_place" }))).Ok();

        // An unknown name costs the event its props too (e-1), while an unknown place under a
        // known name is replaced alone and amount stays (e-2). The name from the settings keeps
        // its own key n (e-3), and a known place passes as sent (e-4).
        Assert.Equal(
            ["e-1 other {}", "e-2 ad_rv_show {\"location\":\"other\",\"amount\":\"1\"}", "e-3 level_up {\"n\":\"3\"}",
             "e-4 ad_rv_show {\"location\":\"hammer\"}"],
            Rows(server.DatabasePath, "SELECT event_id, name, props FROM events ORDER BY event_id"));
        // The advert endpoint applies the same replacement to ad_location, so a made-up place does
        // not reach that table either.
        Assert.Equal(["other"], Rows(server.DatabasePath, "SELECT ad_location FROM ad_views"));
    }

    /// <summary>
    /// Each case lowers one ceiling, named by its setting. The first text also steers the test: its
    /// ending decides which client fills the ceiling.
    /// </summary>
    [Theory]
    [InlineData("events of the user", "MaxEventsPerDay")]
    [InlineData("bytes of the user", "MaxEventBytesPerDay")]
    [InlineData("events of the address", "MaxEventsPerAddressPerDay")]
    [InlineData("bytes of the address", "MaxEventBytesPerAddressPerDay")]
    public async Task EachUserAndAddressStopsAtItsDailyCeilingCountedAndOpenAgainTheNextDay(string ceiling, string setting)
    {
        // The least ceilings: one full batch, or one largest body.
        bool bytes = setting.Contains("Bytes", StringComparison.Ordinal);
        await using var server = await TestServer.StartAsync((setting, bytes ? "65536" : "200"));
        // A second user whose requests count under the same address as the first; the two address
        // cases depend on that.
        var other = server.NewClient();
        await server.Client.LoginAsync("device-1");
        await other.LoginAsync("device-2");
        var now = server.Clock.GetUtcNow();
        // 200 small events (the event ceiling), or 150 of about 300 bytes (most of the byte ceiling).
        string Full(string prefix) => Batch(Enumerable.Range(0, bytes ? 150 : 200)
            .Select(i => Event($"{prefix}-{i}", "ad_rv_show", now, new { location = "hammer", amount = new string('1', bytes ? 100 : 1), note = new string('2', bytes ? 100 : 1) })).ToArray());
        // In the address cases the other user fills the ceiling. The refused client has then sent
        // no events of its own, so only the shared address can be the reason for its 429.
        var first = ceiling.EndsWith("address", StringComparison.Ordinal) ? other : server.Client;

        (await first.PostAsync(Events, Full("a"))).Ok();
        var before = Rows(server.DatabasePath, "SELECT count(*) FROM events");
        // The second batch must go over: 200 + 200 events against 200, or twice about 45,000 bytes
        // against 65,536.
        var refused = await server.Client.PostAsync(Events, Full("b"));

        Assert.Equal((429, 429), (refused.Status, refused.Code));
        // The byte cases still have room for part of the second batch, so an unchanged count shows
        // that it was not stored up to the limit.
        Assert.Equal(before, Rows(server.DatabasePath, "SELECT count(*) FROM events"));
        // Refusals have to be flushed before the table is read, or the count below could miss this
        // one.
        await server.FlushRefusalsAsync();
        // One refused request counts as 1, not as its number of events, and the four ceilings
        // share one kind.
        Assert.Equal(["event_ceiling 1"], Rows(server.DatabasePath, "SELECT kind, count FROM refusals"));
        // The other subject is not held by the refusal that did not take its share.
        server.Clock.Advance(TimeSpan.FromDays(1));
        (await server.Client.PostAsync(Events, Batch(Event("c-1", "start", server.Clock.GetUtcNow())))).Ok();
    }

    /// <summary>
    /// The name selects the body in BadBody and, for the last two cases, a change to the request. A
    /// new case needs a line here and an arm there.
    /// </summary>
    [Theory]
    [InlineData("oversized body", 413)]
    [InlineData("no events", 400)]
    [InlineData("too many events", 400)]
    [InlineData("not JSON", 400)]
    [InlineData("a list, not a batch", 400)]
    [InlineData("events not a list", 400)]
    [InlineData("an event that is text", 400)]
    [InlineData("an event without an id", 400)]
    [InlineData("an event without a time", 400)]
    [InlineData("a value that is a number", 400)]
    [InlineData("props that are a list", 400)]
    [InlineData("a key given twice", 400)]
    [InlineData("an id with a space", 400)]
    [InlineData("an overlong id", 400)]
    [InlineData("an empty name", 400)]
    [InlineData("a name with a space", 400)]
    [InlineData("an overlong name", 400)]
    [InlineData("too many keys", 400)]
    [InlineData("a key with a dash", 400)]
    [InlineData("an overlong value", 400)]
    [InlineData("a value with a line break", 400)]
    [InlineData("a time a month old", 400)]
    [InlineData("a time two days ahead", 400)]
    [InlineData("a time without offset", 400)]
    [InlineData("a time that is no time", 400)]
    [InlineData("not JSON content", 415)]
    [InlineData("no token", 401)]
    public async Task ABadBatchIsRefusedWholeAndChangesNothing(string name, int status)
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");
        (await server.Client.PostAsync(Events, Batch(Event("kept", "start", server.Clock.GetUtcNow())))).Ok();
        // Taken after one good event is stored, so the comparison at the end also notices a
        // refusal that removes or alters existing rows.
        var before = server.Snapshot();

        var reply = await server.Client.PostAsync(Events, BadBody(name, server.Clock.GetUtcNow()), request =>
        {
            // These two cases send a good body and spoil only the request's headers, so the
            // refusal cannot come from the content.
            if (name == "not JSON content") request.Content!.Headers.ContentType = new("text/plain");
            if (name == "no token") GameClient.SetHeader(request, "token", "");
        });

        // A refusal keeps the envelope: the code repeats the HTTP status, the message has text and
        // the data is null.
        Assert.Equal(status, reply.Status);
        Assert.Equal(status, reply.Code);
        Assert.NotEmpty(reply.Msg);
        Assert.Equal(JsonValueKind.Null, reply.Data.ValueKind);
        Assert.Equal(before, server.Snapshot());
    }

    /// <summary>
    /// Guards the accepted side of the limits. 200 events, a name of 64 and a value of 128
    /// characters must pass, while ABadBatchIsRefusedWholeAndChangesNothing has 201, 65 and 129
    /// refused.
    /// </summary>
    [Fact]
    public async Task AFullBatchOfTheLargestEventsFitsTheBodyLimit()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");
        var now = server.Clock.GetUtcNow();
        // 200 events of a long name and one long value: about 60 KiB, far past the other paths' 4 KiB.
        var batch = Batch(Enumerable.Range(0, 200)
            .Select(n => Event($"e-{n}", new string('n', 64), now, new { location = new string('v', 128) })).ToArray());

        Assert.Equal(200, (await server.Client.PostAsync(Events, batch)).Ok().GetProperty("received").GetInt32());
        // The answer only says how many events were received; the table shows that all 200
        // distinct ids were stored.
        Assert.Equal(200, DatabaseSnapshot.Count(server.DatabasePath, "events"));
    }

    private static string BadBody(string name, DateTimeOffset now)
    {
        // Every bad batch also carries a good event: refusing a batch must not keep a part of it.
        var good = Event("new-1", "start", now);
        // Puts the good event first, so code that stored events while still checking the later
        // ones would leave new-1 behind.
        object One(object bad) => new { events = new[] { good, bad } };
        // Most arms break one rule by the smallest step, such as 201 events or an id of 65
        // characters, so the status can be traced to that rule. The oversized body stays at 150
        // events but carries over 75,000 bytes; its values are overlong too, so 413 shows that
        // size is judged first. The doubled key is written as raw text because an object or
        // dictionary cannot hold one key twice. An unknown name throws, so a mistyped case fails
        // instead of passing with some other body.
        return name switch
        {
            "oversized body" => Batch(Enumerable.Range(0, 150).Select(n => Event($"e-{n}", "start", now, new { location = new string('v', 500) })).ToArray()),
            "no events" => Batch(),
            "too many events" => Batch(Enumerable.Range(0, 201).Select(n => Event($"e-{n}", "start", now)).ToArray()),
            "not JSON" => """{"events":[""",
            "a list, not a batch" => GameClient.Json(new[] { good }),
            "events not a list" => GameClient.Json(new { events = good }),
            "an event that is text" => GameClient.Json(One("start")),
            "an event without an id" => GameClient.Json(One(new { name = "start", at = Time(now) })),
            "an event without a time" => GameClient.Json(One(new { id = "e-2", name = "start" })),
            "a value that is a number" => GameClient.Json(One(Event("e-2", "ad_rv_show", now, new { amount = 1.5 }))),
            "props that are a list" => GameClient.Json(One(new { id = "e-2", name = "start", at = Time(now), props = new[] { "a" } })),
            "a key given twice" => $$$"""{"events":[{"id":"e-2","name":"start","at":"{{{Time(now)}}}","props":{"a":"1","a":"2"}}]}""",
            "an id with a space" => GameClient.Json(One(Event("e 2", "start", now))),
            "an overlong id" => GameClient.Json(One(Event(new string('i', 65), "start", now))),
            "an empty name" => GameClient.Json(One(Event("e-2", "", now))),
            "a name with a space" => GameClient.Json(One(Event("e-2", "red cash", now))),
            "an overlong name" => GameClient.Json(One(Event("e-2", new string('n', 65), now))),
            "too many keys" => GameClient.Json(One(Event("e-2", "start", now,
                Enumerable.Range(0, 9).ToDictionary(n => "k" + n, n => "v")))),
            "a key with a dash" => GameClient.Json(One(Event("e-2", "start", now, new Dictionary<string, string> { ["user-id"] = "1" }))),
            "an overlong value" => GameClient.Json(One(Event("e-2", "start", now, new { location = new string('v', 129) }))),
            "a value with a line break" => GameClient.Json(One(Event("e-2", "start", now, new { location = "lo\nse" }))),
            "a time a month old" => GameClient.Json(One(Event("e-2", "start", now.AddDays(-31)))),
            "a time two days ahead" => GameClient.Json(One(Event("e-2", "start", now.AddDays(2)))),
            "a time without offset" => GameClient.Json(One(new { id = "e-2", name = "start", at = "2025-03-10T09:00:00" })),
            "a time that is no time" => GameClient.Json(One(new { id = "e-2", name = "start", at = "yesterday" })),
            "not JSON content" or "no token" => Batch(good),
            _ => throw new ArgumentException("no such case: " + name),
        };
    }

    /// <summary>
    /// Gives the same instant at +08:00 in round-trip form: 09:00 UTC becomes
    /// 17:00:00.0000000+08:00. The offset matters, since a time without one is refused.
    /// </summary>
    private static string Time(DateTimeOffset at) => at.ToOffset(TimeSpan.FromHours(8)).ToString("o");

    /// <summary>
    /// The parameter names id and name become the JSON keys through the anonymous object, so
    /// renaming them changes what is sent. Missing props are sent as an empty object, not as null.
    /// </summary>
    private static object Event(string id, string name, DateTimeOffset at, object? props = null) =>
        new { id, name, at = Time(at), props = props ?? new { } };

    /// <summary>
    /// Without arguments this gives an empty list, the "no events" case. Generated events must be
    /// passed as an array: a lazy sequence would count as one argument and end up as a list inside
    /// the list.
    /// </summary>
    private static string Batch(params object[] events) => GameClient.Json(new { events });

    private static List<string> Rows(string databasePath, string sql)
    {
        // Read-only, so a check cannot alter what it checks. Without pooling the file is closed on
        // dispose and no idle connection keeps hold of it.
        using var connection = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        // Each row becomes one string, its columns joined by a space. GetString also reads SQLite
        // integers as text, so count(*) works, but it throws on a NULL column. Queries that return
        // several rows need ORDER BY, because the results are compared in order.
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(string.Join(' ', Enumerable.Range(0, reader.FieldCount).Select(reader.GetString)));
        return rows;
    }
}
