/*
 * Drives the withdrawal panel through requests to a loopback server whose replies are built from
 * two fields, the latest request and the total. The constructor scripts the server, seeds the
 * saved balance and the server address before the game starts, then opens the game. A test sets
 * the fields if it needs another state, opens the panel, waits for the network to go idle and
 * steps a frame before it reads the texts. A POST rewrites both fields, so later replies carry the
 * open request and the reduced total.
 */
using Velmora.Game.Tests.Net;
using Velmora.Game.Tests.Screens;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Economy;

/// <summary>The withdrawal panel against a scripted server: the state it reads when it opens, and a request made from it.</summary>
public sealed class WithdrawalPanelTests : IDisposable
{
    private readonly LoopbackServer mServer = new();
    private readonly ScreenFixture mScreen;
    private string mLatest = "null";
    private string mTotal = "150.00";

    public WithdrawalPanelTests()
    {
        // The script reads mLatest and mTotal when a request arrives, so a test can still assign
        // them after the constructor has run.
        mServer.Script = r =>
        {
            if (!r.Path.EndsWith("/" + WithdrawalManager.URL_WITHDRAWALS, StringComparison.Ordinal)) return Reply.Envelope(404, "no such path");
            if (r.Method == "POST")
            {
                (mLatest, mTotal) = ("{\"request_id\":\"r\",\"amount\":\"100.00\",\"state\":\"open\",\"reason\":null,\"created_at\":1,\"decided_at\":null}", "50.00");
            }
            return Reply.Ok("{\"code\":200,\"msg\":\"success\",\"data\":{\"totalMoney\":\"" + mTotal + "\",\"withdrawal\":" + mLatest + "}}");
        };
        mScreen = new ScreenFixture(beforeStart: world =>
        {
            // 150.00 covers the 100.00 request and leaves the 50.00 that the script answers after
            // a POST.
            world.Prefs.SetString(DataManager.KEY_MONEY, "150.00");
            NetSettings.Register(world, new NetSettings(mServer.BaseUrl, NetFixture.AppId, NetFixture.Secret));
        });
        mScreen.OpenGame();
    }

    public void Dispose()
    {
        mScreen.Dispose();
        mServer.Dispose();
    }

    private static string Latest(string state, string? reason = null) =>
        "{\"request_id\":\"r\",\"amount\":\"100.00\",\"state\":\"" + state + "\",\"reason\":" + (reason is null ? "null" : "\"" + reason + "\"") +
        ",\"created_at\":1,\"decided_at\":2}";

    /// <summary>
    /// Runs the host until no request is in flight. While one is, the condition blocks until any of
    /// them ends, for up to 20 seconds, and returns false so the host keeps running and looks
    /// again.
    /// </summary>
    private void Settle() => Assert.True(mScreen.Host.RunUntil(() =>
    {
        var inFlight = HttpClient.HasInstance ? HttpClient.Instance.inFlight() : [];
        if (inFlight.Length == 0) return true;
        Task.WaitAny(inFlight, TimeSpan.FromSeconds(20));
        return false;
    }, 10));

    private static bool Asked(RecordedRequest r) => r.Method == "POST" && r.Path.EndsWith("/" + WithdrawalManager.URL_WITHDRAWALS, StringComparison.Ordinal);

    /// <summary>
    /// Single throws unless exactly one node has the name, and a node under an inactive parent
    /// counts as not shown.
    /// </summary>
    private bool Shown(string name) => mScreen.World.AllNodes().Single(n => n.Name == name).ActiveInHierarchy;

    [Theory]
    [InlineData("paid", null, "150.00", "已打款")]
    [InlineData("refused", "账户信息不符", "150.00", "已退回：账户信息不符")]
    [InlineData("open", null, "50.00", "提现审核中")]
    public void ThePanelShowsTheLatestRequestsStateAndTheServersBalance(string state, string? reason, string total, string text)
    {
        (mLatest, mTotal) = (Latest(state, reason), total);
        mScreen.OpenPanel<WithDrawPanel>();
        Settle();
        mScreen.Step();

        Assert.Equal(text, mScreen.Text("WithdrawState").Value);
        Assert.Equal(total + "元", mScreen.Text("money").Value);
        mScreen.Click("BtnWithDraw");
        // An open request is not asked for again; a decided one leaves the choice as the balance allows.
        Assert.Equal(state == "open" ? "提现审核中" : "", Shown("WithDrawTip") ? mScreen.Text("TipDesc").Value : "");
        Assert.Equal(state != "open", Shown("WithDrawConfirm"));
    }

    [Fact]
    public void AConfirmedRequestIsSentAndThePanelSaysItWaitsForReview()
    {
        mScreen.OpenPanel<WithDrawPanel>();
        Settle();
        mScreen.Click("BtnWithDraw");
        // The first button only brings up the confirmation; nothing may be posted before
        // BtnConfirm.
        Assert.DoesNotContain(mServer.Requests, Asked);
        mScreen.Click("BtnConfirm");
        Settle();
        mScreen.Step();

        var post = Assert.Single(mServer.Requests, Asked);
        Assert.Contains("\"amount\":\"100.00\"", post.BodyText);
        Assert.Equal("提现审核中", mScreen.Text("WithdrawState").Value);
        Assert.Equal("50.00元", mScreen.Text("money").Value);
        // 150.00 less 100.00: the game's own balance has followed the server's total, not just the
        // panel's text.
        Assert.Equal(50m, DataManager.Instance.getMoney());
    }
}
