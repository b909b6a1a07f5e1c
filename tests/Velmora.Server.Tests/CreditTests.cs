/*
 * Checks how money credits and advert reports change an account: one at a time in the first class,
 * as a batch in the second. Each test logs a device in on a server of its own, sends credits and
 * reads the total from the reply, from a later login or from the database. The credit id is the
 * thread through most of it, since it decides whether a credit is booked or only acknowledged.
 */
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

public sealed class CreditTests
{
    [Fact]
    public async Task TwoCreditsOfThirtyCentsMakeSixtyAndTheNextLoginReturnsThem()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");

        Assert.Equal("0.30", (await server.Client.CreditAsync("0.30")).Ok().GetProperty("totalMoney").GetString());
        Assert.Equal("0.60", (await server.Client.CreditAsync("0.30")).Ok().GetProperty("totalMoney").GetString());

        var user = (await server.Client.LoginAsync("device-1")).Ok().GetProperty("user");
        Assert.Equal("0.60", user.GetProperty("totalMoney").GetString());
        // The same balance is given twice: as a decimal string and as a whole number of cents,
        // 0.60 and 60.
        Assert.Equal(60, user.GetProperty("money").GetInt64());
        Assert.Equal(2, user.GetProperty("ad_count").GetInt64());
    }

    [Fact]
    public async Task ARepeatedCreditIdIsAcknowledgedAndCountedOnce()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");

        (await server.Client.CreditAsync("0.30", "credit-1")).Ok();
        var repeat = (await server.Client.CreditAsync("0.30", "credit-1")).Ok();
        // Booked twice it would be 0.60; the repeat still gets a success, so a client that missed
        // the first answer can stop sending.
        Assert.Equal("0.30", repeat.GetProperty("totalMoney").GetString());

        // A new id counts; a money credit without an id could be counted again by anyone who resends it, so
        // it is refused, while an advert report of 0 needs none.
        (await server.Client.CreditAsync("0.30", "credit-2")).Ok();
        // The body is written out here so that it carries no credit_id.
        var withoutId = await server.Client.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0.05", ad_count = 1 }));
        Assert.Equal((400, "credit_id is required for a money credit"), (withoutId.Status, withoutId.Msg));
        (await server.Client.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0", ad_count = 1 }))).Ok();
        var total = (await server.Client.PostAsync("api/v1/client/pri/user", GameClient.Json(new { money = "0", ad_count = 1 })))
            .Ok().GetProperty("totalMoney").GetString();
        // 0.30 from credit-1 and 0.30 from credit-2; the refused 0.05 and the two reports of 0 add
        // nothing.
        Assert.Equal("0.60", total);

        var user = (await server.Client.LoginAsync("device-1")).Ok().GetProperty("user");
        // credit-1, credit-2 and the two reports of 0 make four. The repeat and the refused credit
        // do not count as adverts.
        Assert.Equal(4, user.GetProperty("ad_count").GetInt64());
        // Also four: a report of 0 gets a row in credits although it came without an id.
        Assert.Equal(4, DatabaseSnapshot.Count(server.DatabasePath, "credits"));
    }

    [Fact]
    // A device whose account changed sends its waiting credits again under the new one: they must not be booked twice.
    public async Task ACreditIdIsAppliedOnceOverEveryAccount()
    {
        await using var server = await TestServer.StartAsync();
        var other = server.NewClient();
        await server.Client.LoginAsync("device-1");
        await other.LoginAsync("device-2");

        (await server.Client.CreditAsync("0.30", "same-id")).Ok();
        var total = (await other.CreditAsync("0.20", "same-id")).Ok().GetProperty("totalMoney").GetString();

        // If ids were kept per account, device-2 would now have 0.20. The credit is answered as a
        // success but its amount is not added.
        Assert.Equal("0.00", total);
    }

    /// <summary>
    /// A missing leading zero, one decimal and no decimals are all read; the reply puts each into
    /// two decimals.
    /// </summary>
    [Theory]
    [InlineData("0", "0.00")]
    [InlineData("0.3", "0.30")]
    [InlineData(".5", "0.50")]
    [InlineData("12.34", "12.34")]
    [InlineData("100", "100.00")]
    [InlineData("100.00", "100.00")]
    public async Task AmountsUpToTheLargestCreditAreAddedExactly(string money, string expected)
    {
        // A table that allows the largest credit, so that only the reading of amounts is under test here.
        await using var server = await TestServer.StartWithTableAsync("""[{"money":1000,"reward":100}]""");
        await server.Client.LoginAsync("device-1");

        var total = (await server.Client.CreditAsync(money)).Ok().GetProperty("totalMoney").GetString();

        Assert.Equal(expected, total);
    }

    [Fact]
    public async Task TheLargestCreditIsASetting()
    {
        await using var server = await TestServer.StartAsync(("MaxCredit", "0.20"));
        await server.Client.LoginAsync("device-1");

        // One cent above the setting is refused and the setting itself passes, so the limit is
        // inclusive.
        Assert.Equal(400, (await server.Client.CreditAsync("0.21")).Status);
        Assert.Equal("0.20", (await server.Client.CreditAsync("0.20")).Ok().GetProperty("totalMoney").GetString());
    }

    [Fact]
    public async Task AnAdvertViewIsRecorded()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");

        var reply = await server.Client.PostAsync("api/v1/client/pri/user/ad", GameClient.Json(new { ad_type = 2, ad_location = "lose_panel" }));

        reply.Ok();
        // The match is on the snapshot's text, so renaming or reordering these two columns breaks
        // it.
        Assert.Contains("ad_type=2 ad_location=lose_panel", server.Snapshot());
    }
}

public sealed class CreditBatchTests
{
    [Fact]
    public async Task EachCreditOfABatchIsCheckedAndAnsweredOnItsOwnInItsOrder()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");
        (await server.Client.CreditAsync("0.30", "earlier")).Ok();

        // 0.30 at 0.30, again at 0.60, 0.30 at 0.90 (1.20 after), then 0.30 is above the 0.26 of 1.20;
        // a repeat and a malformed credit between them.
        var data = (await server.Client.CreditsAsync(("0.30", "a"), ("0.30", "earlier"), ("0.30", "b"), ("0.301", "c"),
            ("0.30", "d"), ("0.30", "e"), ("0.26", "f"))).Ok();

        // 0.30 from the earlier credit, three more of 0.30 from a, b and d make 1.20, and f adds
        // 0.26.
        Assert.Equal("1.46", data.GetProperty("totalMoney").GetString());
        var codes = data.GetProperty("results").EnumerateArray()
            .Select(r => (r.GetProperty("credit_id").GetString(), r.GetProperty("code").GetInt32())).ToList();
        // c has three decimals and gets 400, e is too large for the balance reached by then and
        // gets 409. Neither stops the credits after it, and the repeat is answered 200 without
        // changing the total.
        Assert.Equal([("a", 200), ("earlier", 200), ("b", 200), ("c", 400), ("d", 200), ("e", 409), ("f", 200)], codes);
        // earlier, a, b, d and f. The repeat and the two refused credits leave no row.
        Assert.Equal(5, DatabaseSnapshot.Count(server.DatabasePath, "credits"));
    }

    /// <summary>
    /// An empty list, an entry that is null and an object in place of the list. Here the whole
    /// request fails, unlike a single bad amount, which only gets its own 400 in the results.
    /// </summary>
    [Theory]
    [InlineData("""{"credits":[]}""")]
    [InlineData("""{"credits":[null]}""")]
    [InlineData("""{"credits":{"money":"0.30"}}""")]
    public async Task AMalformedBatchIsRefusedWhole(string body)
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");
        // Taken after the login, so that the batch alone could make a difference.
        var before = server.Snapshot();

        var reply = await server.Client.PostAsync("api/v1/client/pri/user/credits", body);

        Assert.Equal((400, 400), (reply.Status, reply.Code));
        Assert.Equal(before, server.Snapshot());
    }
}
