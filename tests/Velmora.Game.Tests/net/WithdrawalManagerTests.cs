/*
 * Sends withdrawal requests to the scripted server and checks the outcome, the local balance and
 * the pending request kept in preferences. A test scripts a reply, mostly through Answer, then
 * calls Request, which steps frames until the manager's callback is heard. A lost answer keeps the
 * request for a retry under the same id, while an accepted or refused one ends it and takes over
 * the server's balance.
 */
using System.Text.Json;
using Velmora.Game.Economy;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Net;

public sealed class WithdrawalManagerTests : IDisposable
{
    private readonly NetFixture mNet = new();
    private readonly EventRecordingHost mHost = new();

    public WithdrawalManagerTests()
    {
        HostBridge.Register(mNet.World, mHost);
        mNet.World.Prefs.SetString(DataManager.KEY_MONEY, "150.00");
        mNet.World.Prefs.SetString(HttpManager.TOKEN, "tok-1");
    }

    public void Dispose() => mNet.Dispose();

    /// <summary>
    /// Builds the JSON by joining text without escaping, so the arguments must not hold quotes. A
    /// null state writes a null withdrawal, as in a refusal.
    /// </summary>
    private static string Answer(int code, string msg, string total, string? state)
    {
        var withdrawal = state is null ? "null"
            : "{\"request_id\":\"r\",\"amount\":\"100.00\",\"state\":\"" + state + "\",\"reason\":null,\"created_at\":1,\"decided_at\":null}";
        return "{\"code\":" + code + ",\"msg\":\"" + msg + "\",\"data\":{\"totalMoney\":\"" + total + "\",\"withdrawal\":" + withdrawal + "}}";
    }

    /// <summary>
    /// The nullable tuple tells "not called yet" from any outcome, and RunUntil fails the test if
    /// the callback does not come.
    /// </summary>
    private (WithdrawalManager.Outcome Outcome, WithdrawalResponse? Answer) Request(decimal amount)
    {
        (WithdrawalManager.Outcome, WithdrawalResponse?)? heard = null;
        WithdrawalManager.Instance.request(amount, (outcome, answer) => heard = (outcome, answer));
        mNet.RunUntil(() => heard != null);
        return heard!.Value;
    }

    [Fact]
    public void ARequestWhoseAnswerWasLostGoesAgainAsTheSameRequestAndTheServersBalanceFollows()
    {
        int posts = 0;
        // Only the first post loses its answer; each later one is accepted with a balance of
        // 50.00.
        mNet.Server.Script = r => ++posts == 1 ? Reply.Drop : Reply.Ok(Answer(200, "success", "50.00", "open"));

        Assert.Equal(WithdrawalManager.Outcome.Unanswered, Request(100m).Outcome);
        // Without an answer the client cannot know whether the server took the request, so the
        // balance stays at 150.
        Assert.Equal(150m, DataManager.Instance.getMoney());
        var (outcome, answer) = Request(100m);

        Assert.Equal((WithdrawalManager.Outcome.Accepted, "open"), (outcome, answer!.withdrawal!.state));
        var sent = mNet.Server.Requests.Select(r => JsonDocument.Parse(r.BodyText).RootElement).ToArray();
        Assert.Equal(2, sent.Length);
        Assert.Equal(sent[0].GetProperty("request_id").GetString(), sent[1].GetProperty("request_id").GetString());
        // The amount travels as text with two decimals, although 100m was passed in.
        Assert.Equal("100.00", sent[1].GetProperty("amount").GetString());
        Assert.All(mNet.Server.Requests, r => Assert.Equal(("POST", "/api/v1/client/pri/user/withdrawals", "tok-1"), (r.Method, r.Path, r.Header("token"))));
        Assert.Equal(50m, DataManager.Instance.getMoney());
        Assert.Equal("", mNet.World.Prefs.GetString(WithdrawalManager.KEY_WITHDRAWAL_PENDING, ""));

        // The next request is a new one.
        Request(100m);
        Assert.NotEqual(sent[0].GetProperty("request_id").GetString(),
            JsonDocument.Parse(mNet.Server.Requests[^1].BodyText).RootElement.GetProperty("request_id").GetString());
    }

    [Fact]
    public void ARefusalSettlesTheBalanceToTheServersAndEndsTheRequest()
    {
        // The local 150.00 covers the amount, so the refusal comes from the server. Its 409 reply
        // still has a body, and the balance of 80.00 is read from it.
        mNet.Server.Script = _ => new Reply(409, Answer(409, "the balance of 80.00 is short of the amount 100.00", "80.00", null));

        var (outcome, answer) = Request(100m);

        Assert.Equal((WithdrawalManager.Outcome.Refused, (WithdrawalInfo?)null), (outcome, answer!.withdrawal));
        Assert.Equal(80m, DataManager.Instance.getMoney());
        Assert.Equal("", mNet.World.Prefs.GetString(WithdrawalManager.KEY_WITHDRAWAL_PENDING, ""));
    }

    /// <summary>
    /// Only the refused row has a reason, which is added after a full-width colon.
    /// </summary>
    [Theory]
    [InlineData("open", null, "提现审核中")]
    [InlineData("paid", null, "已打款")]
    [InlineData("refused", "账户信息不符", "已退回：账户信息不符")]
    public void ThePanelNamesEachStateOfARequest(string state, string? reason, string text) =>
        Assert.Equal(text, WithdrawalManager.StateText(new WithdrawalInfo { state = state, reason = reason }));
}
