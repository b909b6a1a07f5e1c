using Microsoft.Extensions.Time.Testing;
using Velmora.Game.Economy;
using Velmora.Game.Host;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Net;

/// <summary>
/// The game against a bad network: credits made while the server is down, gone, silent, talking
/// garbage or resetting connections stay in the outbox while frames run on without an error, and
/// reach the server once it is back.
/// </summary>
public sealed class BadNetworkTests : IDisposable
{
    // The deadline runs on the test's clock: only a request the server holds ever reaches it.
    private readonly NetFixture mNet = new(timeout: TimeSpan.FromSeconds(0.3), clock: new FakeTimeProvider());
    private readonly FakeGameServer mServer;
    private bool mBad;

    public BadNetworkTests()
    {
        mServer = new FakeGameServer(mNet.Server, balance: 1.00m);
        HostBridge.Register(mNet.World, new EventRecordingHost());
    }

    public void Dispose() => mNet.Dispose();

    [Theory]
    [InlineData("down at start")]
    [InlineData("gone mid-game")]
    [InlineData("silent")]
    [InlineData("garbage")]
    [InlineData("a broken reply")]
    [InlineData("an error status")]
    public void CreditsMadeWhileTheServerFailsArriveOnceItIsBack(string failure)
    {
        var good = mNet.Server.Script;
        var bad = failure switch
        {
            "silent" => Reply.Hang,
            "garbage" => Reply.Raw("\u0001\u0002 not http at all \r\n\r\n"),
            "a broken reply" => Reply.Raw("HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n{\"code\":2"),
            "an error status" => new Reply(502, "<html>bad gateway</html>"),
            _ => Reply.Drop,
        };
        mNet.Server.Script = r => mBad ? bad : good(r);
        mBad = failure == "down at start";
        Login(expect: !mBad);
        mBad = true;

        foreach (var money in new[] { 0.30m, 0.20m, 0.05m })
        {
            DataManager.Instance.addMoney(money);
            mNet.Settle();
            mNet.Game.Step(30);
        }

        Assert.Equal(3, CreditOutbox.Instance.Credits().Count);
        Assert.Equal(1.00m, mServer.Balance);
        Assert.DoesNotContain(mNet.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));

        mBad = false;
        Login(expect: true);

        Assert.Empty(CreditOutbox.Instance.Credits());
        Assert.Equal((1.55m, 3), (mServer.Balance, mServer.AppliedCount));
        Assert.Equal(1.55m, DataManager.Instance.getMoney());
    }

    private void Login(bool expect)
    {
        var results = new List<bool>();
        HttpManager.Instance.login(results.Add);
        mNet.RunUntil(() => results.Count > 0);
        mNet.Settle();
        Assert.Equal([expect], results);
    }
}
