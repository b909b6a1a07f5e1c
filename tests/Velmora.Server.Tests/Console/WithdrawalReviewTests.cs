/*
 * Drives a withdrawal from both sides: a game client credits its balance and asks for money, then
 * a signed-in operator lists the open requests and decides them over the console's HTTP endpoints.
 * An id comes only from the list, so the order is login, credit, request, sign-in, list, decide.
 * Each test starts its own server, which is why the same device name and request ids can come back
 * from test to test. Amounts are compared as two-decimal strings, so a rounding or formatting
 * change fails here too.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Console;

public sealed class WithdrawalReviewTests
{
    /// <summary>
    /// A POST here asks for a withdrawal and a GET reads the latest one with the balance. Inside
    /// this class the name hides System.IO.Path.
    /// </summary>
    private const string Path = "api/v1/client/pri/user/withdrawals";

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ARequestHoldsItsAmountOnceAndAnOperatorPaysOneAndRefusesAnother(string kind)
    {
        await using var console = await ConsoleServer.StartAsync(kind, seeded: false);
        var game = Game(console);
        await game.LoginAsync("device-w");
        // Three credits make 0.90; the later checks on packets, on adverts per packet and on the
        // books all start from these.
        foreach (var _ in Enumerable.Range(0, 3)) (await game.CreditAsync("0.30")).Ok();

        // The amount leaves the balance at once; the same request sent again is answered as it stands.
        var asked = (await Request(game, "req-1", "0.50")).Ok();
        // 0.90 less the 0.50 asked for leaves 0.40, although nobody has decided yet.
        Assert.Equal(("0.40", "open", "0.50"), (asked.GetProperty("totalMoney").GetString(),
            asked.GetProperty("withdrawal").GetProperty("state").GetString(), asked.GetProperty("withdrawal").GetProperty("amount").GetString()));
        // Taken as a new request, the repeat would need another 0.50 out of 0.40. An unchanged
        // 0.40 shows that the request_id is what makes resending harmless.
        Assert.Equal("0.40", (await Request(game, "req-1", "0.50")).Ok().GetProperty("totalMoney").GetString());
        // One open request at a time, and a refused one changes nothing.
        var second = await Request(game, "req-2", "0.10");
        // 0.10 would fit into the 0.40 left, so this 409 comes from the open request and not from
        // a short balance.
        Assert.Equal((409, "another withdrawal request is waiting for review"), (second.Status, second.Msg));
        Assert.Equal("req-1", second.Data.GetProperty("withdrawal").GetProperty("request_id").GetString());

        var cookie = (await console.SignInAsync(ConsoleServer.Password)).Cookie!;
        var open = await ListAsync(console, cookie);
        // Exactly one entry also shows that neither the repeat of req-1 nor the refused req-2 was
        // listed as a request of its own.
        var review = Assert.Single(open.GetProperty("open").EnumerateArray());
        Assert.Equal(("0.50", "0.40"), (review.GetProperty("amount").GetString(), review.GetProperty("balance").GetString()));
        Assert.Equal(3, review.GetProperty("history")[0].GetProperty("packets").GetInt64());
        // Each packet came with its rewarded advert; one account from this address today.
        Assert.Equal((1m, 1), (review.GetProperty("signals").GetProperty("adReportsPerPacket").GetDecimal(),
            review.GetProperty("signals").GetProperty("accountsFromAddressThatDay").GetInt32()));

        // Paid: the amount stays out; the decision cannot be changed afterwards.
        long id = review.GetProperty("id").GetInt64();
        Assert.Equal(HttpStatusCode.OK, (await DecideAsync(console, cookie, id, "paid", "")).StatusCode);
        // A reason is given here, so the conflict can only come from the request being decided
        // already.
        var again = await DecideAsync(console, cookie, id, "refused", "too late");
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        var paid = (await game.GetAsync(Path)).Ok();
        Assert.Equal(("paid", "0.40"), (paid.GetProperty("withdrawal").GetProperty("state").GetString(), paid.GetProperty("totalMoney").GetString()));

        // Refused with a reason: the amount returns.
        (await Request(game, "req-3", "0.40")).Ok();
        // req-1 is decided and req-2 was never accepted, so the first open entry is req-3.
        long third = (await ListAsync(console, cookie)).GetProperty("open")[0].GetProperty("id").GetInt64();
        // A single space counts as no reason. The 400 must leave the request open, because the
        // next step decides the same id.
        Assert.Equal(HttpStatusCode.BadRequest, (await DecideAsync(console, cookie, third, "refused", " ")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await DecideAsync(console, cookie, third, "refused", "账户信息不符")).StatusCode);
        var refused = (await game.GetAsync(Path)).Ok();
        // req-3 had taken the balance from 0.40 to 0.00; the refusal brings the full 0.40 back.
        Assert.Equal(("refused", "账户信息不符", "0.40"), (refused.GetProperty("withdrawal").GetProperty("state").GetString(),
            refused.GetProperty("withdrawal").GetProperty("reason").GetString(), refused.GetProperty("totalMoney").GetString()));

        // The books balance: everything credited is owed, paid or held; the summary says what is owed.
        var decided = (await ListAsync(console, cookie)).GetProperty("decided").EnumerateArray()
            .Select(d => (d.GetProperty("state").GetString(), d.GetProperty("reason").GetString())).ToArray();
        // The later request is listed first, and the empty reason sent with the payment is read
        // back as null.
        Assert.Equal([("refused", "账户信息不符"), ("paid", (string?)null)], decided);
        using var summary = await console.GetAsync("console/api/summary", cookie);
        using var books = JsonDocument.Parse(await summary.Content.ReadAsStringAsync());
        // 0.90 credited splits into 0.40 owed, 0.50 paid and 0.00 held, as no request is open any
        // more.
        Assert.Equal(("0.40", "0.50", "0.00"), (books.RootElement.GetProperty("moneyOwed").GetString(),
            books.RootElement.GetProperty("moneyPaid").GetString(), books.RootElement.GetProperty("moneyHeld").GetString()));
        // Recount works from the database, not from the console's answer, so the summary is held
        // against a second reckoning.
        var recount = await Recount.ReadAsync(console.Database);
        Assert.Equal(recount.Credited, recount.Owed + 0.50m + 0.00m);
        Assert.Equal(recount.Owed, decimal.Parse(books.RootElement.GetProperty("moneyOwed").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ADecidedRequestCannotBeChangedEvenInTheDatabase(string kind)
    {
        await using var console = await ConsoleServer.StartAsync(kind, seeded: false);
        var game = Game(console);
        await game.LoginAsync("device-w");
        (await game.CreditAsync("0.30")).Ok();
        (await Request(game, "req-1", "0.30")).Ok();
        var cookie = (await console.SignInAsync(ConsoleServer.Password)).Cookie!;
        long id = (await ListAsync(console, cookie)).GetProperty("open")[0].GetProperty("id").GetInt64();
        Assert.Equal(HttpStatusCode.OK, (await DecideAsync(console, cookie, id, "paid", "")).StatusCode);

        await using var connection = await ConsoleDataSet.OpenAsync(console.Database);
        await using var change = connection.CreateCommand();
        // Goes past the server straight to the table, so the refusal has to come from the database
        // itself. The paid request is the only row, hence no WHERE.
        change.CommandText = "UPDATE withdrawals SET state = 'open'";
        // The providers throw different exception types for SQLite and PostgreSQL; ThrowsAny
        // accepts both through their common base class.
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => change.ExecuteNonQueryAsync());
    }

    /// <summary>
    /// Only the first case is well formed, and it gets 409. 100000.01 is also more than the balance
    /// of 0.30 but gets 400, so the form is judged before the balance. In the last two cases 0.10
    /// would fit, which leaves the id as the only fault.
    /// </summary>
    [Theory]
    [InlineData("req-1", "1.00", 409, "the balance of 0.30 is short of the amount 1.00")]
    [InlineData("req-1", "0", 400, "amount must be above 0")]
    [InlineData("req-1", "0.001", 400, "amount has more than two decimals")]
    [InlineData("req-1", "-1", 400, "amount must not be negative")]
    [InlineData("req-1", "100000.01", 400, "amount is above 100000.00")]
    [InlineData("", "0.10", 400, "request_id must have 1 to 64 of the characters A-Z a-z 0-9 - _")]
    [InlineData("req 1", "0.10", 400, "request_id must have 1 to 64 of the characters A-Z a-z 0-9 - _")]
    public async Task ARequestTheBalanceCannotHoldOrThatIsMalformedIsRefusedAndChangesNothing(string id, string amount, int status, string message)
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-w");
        (await server.Client.CreditAsync("0.30")).Ok();

        var refused = await Request(server.Client, id, amount);

        Assert.Equal((status, message), (refused.Status, refused.Msg));
        var state = (await server.Client.GetAsync(Path)).Ok();
        // A null withdrawal shows that the refused request was not kept, not even as a refused
        // one.
        Assert.Equal(("0.30", JsonValueKind.Null), (state.GetProperty("totalMoney").GetString(), state.GetProperty("withdrawal").ValueKind));
    }

    /// <summary>
    /// Client and console share one clock, so both go by the same time.
    /// </summary>
    private static GameClient Game(ConsoleServer console) =>
        new(new HttpClient { BaseAddress = console.Server.BaseUrl }, console.Clock, "com.velmora.game", TestServer.Secret);

    private static Task<ApiReply> Request(GameClient game, string id, string amount) =>
        game.PostAsync(Path, GameClient.Json(new { request_id = id, amount }));

    private static async Task<JsonElement> ListAsync(ConsoleServer console, string cookie)
    {
        using var answer = await console.GetAsync("console/api/withdrawals", cookie);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // The document is disposed on return, which would invalidate its elements; the clone
        // outlives it.
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Reads the form token out of the withdrawals page under the same cookie, then posts it with
    /// the decision. If the page holds no token, the match yields an empty string and the post
    /// still goes out, so a failure shows up as an unexpected status in the caller.
    /// </summary>
    private static async Task<HttpResponseMessage> DecideAsync(ConsoleServer console, string cookie, long id, string decision, string reason)
    {
        using var page = await console.GetAsync("console/withdrawals", cookie);
        var token = Regex.Match(await page.Content.ReadAsStringAsync(), "data-form-token=\"([^\"]+)\"").Groups[1].Value;
        var request = new HttpRequestMessage(HttpMethod.Post, $"console/api/withdrawals/{id}")
        {
            Content = new FormUrlEncodedContent([new("form_token", token), new("decision", decision), new("reason", reason)]),
        };
        request.Headers.Add("Cookie", cookie);
        return await console.Http.SendAsync(request);
    }
}
