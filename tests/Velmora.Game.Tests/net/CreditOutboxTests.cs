/*
 * Tests how earned credits wait in the stored preferences until the server acknowledges them, and
 * how the waiting list, the shown money and the server's balance agree along the way. Each test
 * drives a NetFixture world against a FakeGameServer that starts at 1.00 and can be told to drop,
 * refuse or lose answers. Credit and Login act on the client and let the network settle; results
 * are then read from the outbox, the stored money and the requests the server recorded. Before a
 * login the stored money holds only the local credits, so 0.30 becomes 1.30 once the server's 1.00
 * is known.
 */
using System.Text.Json;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Net;

public sealed class CreditOutboxTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the world, the server's balance and its
    /// applied ids start afresh every time.
    /// </summary>
    private readonly NetFixture mNet = new();
    private readonly FakeGameServer mServer;

    public CreditOutboxTests()
    {
        mServer = new FakeGameServer(mNet.Server, balance: 1.00m);
        HostBridge.Register(mNet.World, new EventRecordingHost());
    }

    public void Dispose() => mNet.Dispose();

    private static List<CreditInfo> Outbox => CreditOutbox.Instance.Credits();
    private string Money => mNet.World.Prefs.GetString(DataManager.KEY_MONEY);

    // Every credit sent, request after request, in order.
    private IEnumerable<JsonElement> SyncBodies => mNet.Server.Requests
        .Where(r => r.Path.EndsWith(HttpManager.URL_SYNC_CREDITS, StringComparison.Ordinal))
        .SelectMany(r => JsonDocument.Parse(r.BodyText).RootElement.GetProperty("credits").EnumerateArray());

    /// <summary>
    /// Keeps what follows the last "client/" (7 characters), so a login reads as "login" and a
    /// credits request as "pri/user/credits"; the order of the requests is what the tests compare.
    /// </summary>
    private string[] Paths => mNet.Server.Requests.Select(r => r.Path[(r.Path.LastIndexOf("client/", StringComparison.Ordinal) + 7)..]).ToArray();

    /// <summary>
    /// Settling after the credit lets its delivery attempt end, well or badly, before the caller
    /// looks at the outbox.
    /// </summary>
    private void Credit(decimal money)
    {
        DataManager.Instance.addMoney(money);
        mNet.Settle();
    }

    /// <summary>
    /// Waits for the callback and then for the traffic that follows it; the list, rather than a
    /// flag, also catches a callback made twice.
    /// </summary>
    private void Login()
    {
        var results = new List<bool>();
        HttpManager.Instance.login(results.Add);
        mNet.RunUntil(() => results.Count > 0);
        mNet.Settle();
        Assert.Equal([true], results);
    }

    [Theory]
    [InlineData("down")]
    [InlineData("refused")]
    [InlineData("no token")]
    public void ACreditTheServerDidNotAcknowledgeStaysInTheOutbox(string failure)
    {
        // Without a login the fake server has issued no token and answers the credits request with
        // 401. The failure switches are set only after the login, which would otherwise fail too.
        if (failure != "no token") Login();
        mServer.Down = failure == "down";
        mServer.SyncRefused = failure == "refused";

        Credit(0.30m);

        var waiting = Assert.Single(Outbox);
        Assert.Equal(("0.30", 1), (waiting.money, waiting.ad_count));
        // Time-ordered (version 7): the server's index of credit ids takes new ones at its end.
        Assert.Matches("^[0-9a-f]{12}7[0-9a-f]{19}$", waiting.id);
        // With a login the shown money is 1.00 + 0.30 although the server has not taken the
        // credit; without one only the local 0.30 is known.
        Assert.Equal(failure == "no token" ? "0.30" : "1.30", Money);
        if (failure != "down") Assert.Equal(waiting.id, SyncBodies.Last().GetProperty("credit_id").GetString());
    }

    // A lone credit refused as malformed leaves the outbox on the game server's own envelope only: the
    // 400 page of a proxy in front of it says nothing of the credit, which waits as for any failure.
    [Theory]
    [InlineData("{\"code\":400,\"msg\":\"credits[0].money is missing\",\"data\":null}", 0)]
    [InlineData("<html><body>400 Bad Request</body></html>", 1)]
    public void ALoneCreditRefusedAsMalformedLeavesOnTheServersOwnWordOnly(string body, int waiting)
    {
        Login();
        mServer.CreditsRefusedWhole = new Reply(400, body);

        Credit(0.30m);

        Assert.Equal(waiting, Outbox.Count);
    }

    /// <summary>
    /// Reading the outbox hands out a list the caller may change without effect on what waits, and
    /// a changed stored text takes the place of whatever was read before.
    /// </summary>
    [Fact]
    public void TheOutboxIsWhatIsStoredNotWhatACallerChangedOrAnEarlierText()
    {
        Login();
        mServer.Down = true;
        Credit(0.30m);
        Outbox.Clear();
        Assert.Single(Outbox);

        // The stored text replaced under it (another copy of the save, a repair): that is what goes out.
        var other = new CreditInfo { id = "feedfacefeedfacefeedfacefeedface", money = "0.05", ad_count = 1 };
        mNet.World.Prefs.SetString(CreditOutbox.KEY_CREDIT_OUTBOX, Json.ToJson(new List<CreditInfo> { other }));
        // The sum must come from the text just stored, 0.05, and not from the 0.30 that waited a
        // moment ago.
        Assert.Equal(0.05m, CreditOutbox.Instance.PendingMoney());
        mServer.Down = false;
        CreditOutbox.Instance.Flush();
        mNet.Settle();
        Assert.Equal(other.id, SyncBodies.Last().GetProperty("credit_id").GetString());
        Assert.Empty(Outbox);
    }

    /// <summary>
    /// Compares the stored text with a full serialization after every kind of change: adding,
    /// replacement from outside, and delivery.
    /// </summary>
    [Fact]
    public void TheStoredTextIsAlwaysTheJsonOfTheWaitingCredits()
    {
        string Stored() => mNet.World.Prefs.GetString(CreditOutbox.KEY_CREDIT_OUTBOX, "");
        Login();
        mServer.Down = true;
        // Adds 0.10, 0.20 and 0.30 while nothing can be delivered, so the text grows by one credit
        // at a time.
        for (int i = 1; i <= 3; i++)
        {
            Credit(0.10m * i);
            Assert.Equal(Json.ToJson(Outbox), Stored());
        }
        // Read anew from a text put there by someone else, then added to.
        var others = new List<CreditInfo>
        {
            new() { id = "a\"b\\c", money = "0.01", ad_count = 2 },
            new() { id = "红包", money = "0.02", ad_count = 0 },
        };
        // The ids hold a quote, a backslash and Chinese characters, so adding to this text must
        // leave its escaping intact. The two credits put here replace the three before, and the
        // next one makes 3.
        mNet.World.Prefs.SetString(CreditOutbox.KEY_CREDIT_OUTBOX, Json.ToJson(others));
        Credit(0.04m);
        Assert.Equal(3, Outbox.Count);
        Assert.Equal(Json.ToJson(Outbox), Stored());

        // Delivered one by one: the text after each acknowledgement, spliced from the one before.
        for (int i = 1; i <= 3; i++) Credit(0.20m * i);
        mServer.Down = false;
        CreditOutbox.Instance.Flush();
        // The comparison sits inside the polled condition, so it is made at each poll during
        // delivery and not just at the end. An empty outbox stores no key, which Stored reads as
        // "" instead of "[]".
        mNet.RunUntil(() =>
        {
            Assert.Equal(Outbox.Count == 0 ? "" : Json.ToJson(Outbox), Stored());
            return Outbox.Count == 0;
        });
        mNet.Settle();
        Assert.Equal("", Stored());
    }

    [Fact]
    public void WaitingCreditsGoOutInOrderWithTheirIdsWhenASyncSucceedsAgain()
    {
        Login();
        mServer.Down = true;
        Credit(0.30m);
        var first = Assert.Single(Outbox).id;

        mServer.Down = false;
        // Syncing zero money still makes a credit of its own, sent as "0" with an ad count of 1,
        // and it goes out behind the one that waited.
        HttpManager.Instance.syncData(0m);
        mNet.Settle();

        Assert.Empty(Outbox);
        Assert.False(mNet.World.Prefs.HasKey(CreditOutbox.KEY_CREDIT_OUTBOX));
        // The attempt while the server was down, the same credit again, then the new one.
        var sent = SyncBodies.Select(b => (b.GetProperty("money").GetString(), b.GetProperty("ad_count").GetInt32())).ToList();
        Assert.Equal([("0.30", 1), ("0.30", 1), ("0", 1)], sent);
        var ids = SyncBodies.Select(b => b.GetProperty("credit_id").GetString()).ToList();
        Assert.Equal([first, first], ids.Take(2));
        Assert.NotEqual(first, ids[2]);
        // The zero credit counts as applied but adds nothing: 1.00 + 0.30 + 0 = 1.30 with two ids.
        Assert.Equal((1.30m, 2), (mServer.Balance, mServer.AppliedCount));
    }

    /// <summary>
    /// Delivery may repeat, so counting once rests on the id: the client must resend a credit under
    /// the id it had the first time.
    /// </summary>
    [Fact]
    public void ACreditDeliveredAgainAfterALostAcknowledgementCountsOnce()
    {
        Login();
        mServer.LoseNextAck = true;
        Credit(0.30m);
        Assert.Single(Outbox);
        // The server has already added the 0.30 even though the client, having seen no answer,
        // keeps the credit waiting.
        Assert.Equal(1.30m, mServer.Balance);

        Credit(0.20m);

        Assert.Empty(Outbox);
        var ids = SyncBodies.Select(b => b.GetProperty("credit_id").GetString()).ToList();
        // Three credits were sent for two earned: the first, the first again, then the new one.
        // The repeated id is not applied twice, so the balance is 1.00 + 0.30 + 0.20 = 1.50.
        Assert.Equal(3, ids.Count);
        Assert.Equal(ids[0], ids[1]);
        Assert.Equal((1.50m, 2), (mServer.Balance, mServer.AppliedCount));
        Assert.Equal("1.50", Money);
    }

    [Fact]
    public void ALoginDeliversTheOutboxBeforeItTakesTheServersBalance()
    {
        mServer.Down = true;
        Credit(0.30m);
        Assert.Equal("0.30", Money);
        mServer.Down = false;

        Login();

        // The first entry is the failed attempt while the server was down. The first login brings
        // the token the delivery needs, and the second reads a balance that already includes the
        // delivered credit.
        Assert.Equal(["pri/user/credits", "login", "pri/user/credits", "login"], Paths);
        Assert.Equal("1.30", Money);
        Assert.Empty(Outbox);
        Assert.Equal(1.30m, mServer.Balance);
    }

    /// <summary>
    /// LoginsLeft of 1 answers the first login and drops the second, the one that would fetch the
    /// balance after delivery. The client then has to work it out: the first total 1.00 plus the
    /// delivered 0.30.
    /// </summary>
    [Fact]
    public void WhenTheFreshLoginFailsTheFirstTotalPlusTheDeliveredCreditsServes()
    {
        mServer.Down = true;
        Credit(0.30m);
        (mServer.Down, mServer.LoginsLeft) = (false, 1);

        Login();

        Assert.Equal(["pri/user/credits", "login", "pri/user/credits", "login"], Paths);
        Assert.Equal("1.30", Money);
        Assert.Empty(Outbox);
    }

    /// <summary>
    /// Nothing was delivered, so no second login follows, and the shown money is the server's 1.00
    /// plus the 0.30 still waiting.
    /// </summary>
    [Fact]
    public void ALoginNeverWipesACreditThatIsStillWaiting()
    {
        mServer.SyncRefused = true;
        Credit(0.30m);

        Login();

        Assert.Equal("1.30", Money);
        Assert.Single(Outbox);
        Assert.Equal(["pri/user/credits", "login", "pri/user/credits"], Paths);
    }

    /// <summary>
    /// The credit is added before the login has been answered; it must not go out without a token,
    /// so the credits request comes second and carries the token of that first login.
    /// </summary>
    [Fact]
    public void ACreditMadeWhileALoginIsUnderwayWaitsForItsToken()
    {
        var results = new List<bool>();
        HttpManager.Instance.login(results.Add);
        DataManager.Instance.addMoney(0.30m);
        mNet.RunUntil(() => results.Count > 0);
        mNet.Settle();

        Assert.Equal(["login", "pri/user/credits", "login"], Paths);
        Assert.Equal("tok-1", mNet.Server.Requests[1].Header("token"));
        Assert.Equal(("1.30", 1.30m), (Money, mServer.Balance));
        Assert.Empty(Outbox);
    }

    [Fact]
    public void ACreditRefusedForGoodLeavesTheOutboxAndTheBalanceTakesTheServersWordAtOnce()
    {
        Login();
        mServer.Down = true;
        Credit(0.30m);
        Credit(5.00m);
        Credit(0.20m);
        // All three credits count locally for now: 1.00 + 0.30 + 5.00 + 0.20 = 6.50. Only the 5.00
        // lies above the limit set next, which brings the total down to 1.50.
        Assert.Equal("6.50", Money);
        mServer.RefuseAbove = 1.00m;
        mServer.Down = false;

        CreditOutbox.Instance.Flush();
        mNet.Settle();

        // The refused credit holds nothing back: the ones around it count, and the shown balance is the
        // server's at once, not only at the next login.
        Assert.Empty(Outbox);
        Assert.Equal((1.50m, "1.50"), (mServer.Balance, Money));
        Assert.Contains(mNet.Log.Warnings, line => line.Contains("refused by the server (409 money is above the red-packet table)", StringComparison.Ordinal));

        // Refused for now (429, 401, 408, or no answer) is not refused for good.
        Assert.Equal([true, true, false, false, false], new[] { 400, 409, 401, 408, 429 }.Select(CreditOutbox.IsRefusedForGood));
    }

    /// <summary>
    /// A request carries at most 32 credits, so 70 split into 32, 32 and 6. Requests made while the
    /// server was down are skipped by the count taken before the flush.
    /// </summary>
    [Fact]
    public void ABacklogGoesOutSeveralCreditsToARequestInItsOrder()
    {
        Login();
        mServer.Down = true;
        for (int i = 0; i < 70; i++) Credit(0.01m);
        mServer.Down = false;
        int before = mNet.Server.Requests.Count;

        CreditOutbox.Instance.Flush();
        mNet.Settle();

        var sent = mNet.Server.Requests.Skip(before).Select(r => JsonDocument.Parse(r.BodyText).RootElement.GetProperty("credits").GetArrayLength());
        Assert.Equal([32, 32, 6], sent);
        Assert.Empty(Outbox);
        Assert.Equal((1.70m, 70), (mServer.Balance, mServer.AppliedCount));
    }
    [Fact]
    public void ALoginWaitsForAFewRequestsOfALongOutboxAndTheRestGoesOutOnceItHasGoneOn()
    {
        // Days offline: far more credits wait than the loading screen should wait for.
        var waiting = Json.ToJson(Enumerable.Range(0, 1000).Select(i => new CreditInfo { id = i.ToString("x32"), money = "0.01", ad_count = 1 }).ToList());
        // The local total already includes the waiting credits: 1.00 + 1000 × 0.01 = 11.00. It
        // must stay there while they are delivered in pieces.
        DataManager.Instance.setMoney("11.00");
        // The second time the server holds every credit already: a kill took their acknowledgements.
        foreach (var pass in new[] { "new", "repeats" })
        {
            mNet.World.Prefs.SetString(CreditOutbox.KEY_CREDIT_OUTBOX, waiting);
            var results = new List<bool>();
            int sentBefore = CreditRequests(), sentBeforeGoingOn = -1;
            HttpManager.Instance.login(ok =>
            {
                results.Add(ok);
                sentBeforeGoingOn = CreditRequests() - sentBefore;
            });
            mNet.RunUntil(() => results.Count > 0);

            Assert.Equal([true], results);
            Assert.Equal(CreditOutbox.MaxRequestsInALogin, sentBeforeGoingOn);
            // In the second pass the server's total already holds the credits that still wait
            // here, so the shown money is checked only after the whole outbox has gone out.
            if (pass == "new") Assert.Equal("11.00", Money);

            mNet.Settle();
            Assert.Empty(Outbox);
            Assert.Equal((11.00m, 1000, "11.00"), (mServer.Balance, mServer.AppliedCount, Money));
        }
    }

    private int CreditRequests() => mNet.Server.Requests.Count(r => r.Path.EndsWith(HttpManager.URL_SYNC_CREDITS, StringComparison.Ordinal));

    [Theory]
    [InlineData("null")]
    [InlineData("{\"totalMoney\":\"1.00\",\"results\":null}")]
    [InlineData("{\"totalMoney\":\"1.00\",\"results\":[null]}")]
    public void ACreditsAnswerThatCannotBeReadStopsTheDeliveryAndTheLoginGoesOn(string data)
    {
        mServer.Down = true;
        Credit(0.30m);
        mServer.Down = false;
        // The earlier script is kept in a local because the new one hands it all but the credits
        // requests; reading Script inside the lambda would make it call itself.
        var answer = mNet.Server.Script;
        mNet.Server.Script = r => r.Path.EndsWith(HttpManager.URL_SYNC_CREDITS, StringComparison.Ordinal) ? Reply.Envelope(200, "ok", data) : answer(r);

        Login();

        // An answer without a readable result acknowledges nothing: the credit stays, and the
        // login still ends well with 1.00 + 0.30 shown.
        Assert.Single(Outbox);
        Assert.Equal("1.30", Money);
    }
}
