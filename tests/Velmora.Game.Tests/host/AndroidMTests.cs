/*
 * Runs the calls of AndroidM with a registered host, with none and with one that throws, and
 * compares what RecordingHost received with what was logged. A missing or failing host must never
 * raise an exception in the game.
 */
using Velmora.Game.Analytics;
using Velmora.Game.Host;

namespace Velmora.Game.Tests.Host;

public class AndroidMTests
{
    private const string Line = "<color=#0000FF>------------TAG------------Tag:Tips>>>>>";
    private readonly GameFixture mGame = new();
    private readonly RecordingHost mHost = new();

    private static void CallEverything()
    {
        var host = AndroidM.Instance;
        // Goes through AnalysisUtil and arrives at the host as a plain onEvent.
        AnalysisUtil.Instance.sendEvent("start");
        host.sendEvent("__login", "userid", "42");
        host.vibrator();
        host.showToast("网络异常");
        host.requestPermission();
    }

    [Fact]
    public void WithAHostEachCallReachesItsMethodAfterItsLogLine()
    {
        HostBridge.Register(mGame.World, mHost);
        CallEverything();
        AndroidM.Instance.ShowSplash();
        // Six calls but only four log lines, since showToast and requestPermission log nothing.
        // vibrator() takes no argument and arrives with strength 15.
        Assert.Equal(["onEvent start", "onEventMap __login userid=42", "vibrator 15", "showToast 网络异常", "requestPermission", "ShowSplash"], mHost.Calls);
        Assert.Equal([Line + "发送埋点>>>start</color>", Line + "发送埋点>>>__login</color>", Line + "调用震动</color>", Line + "调用开屏广告</color>"],
            mGame.Log.Infos);
    }

    [Fact]
    public void WithoutAHostOnlyTheLogLinesRemain()
    {
        CallEverything();
        AndroidM.Instance.ShowSplash();
        // The notice about the missing host appears once, not once per skipped call.
        Assert.Equal(["AndroidM: no host; host calls are skipped", Line + "发送埋点>>>start</color>", Line + "发送埋点>>>__login</color>", Line + "调用震动</color>", Line + "调用开屏广告</color>"],
            mGame.Log.Infos);
        Assert.Empty(mGame.Log.Errors);
    }

    [Fact]
    public void AFailingHostIsReportedAndIgnored()
    {
        HostBridge.Register(mGame.World, mHost);
        mHost.Fail = true;
        CallEverything();
        // One report for each of the five calls in CallEverything: a failure does not stop the
        // calls after it.
        Assert.Equal(5, mGame.Log.Infos.Count(l => l.StartsWith("AndroidM: host call failed: host gone", StringComparison.Ordinal)));
    }
}
