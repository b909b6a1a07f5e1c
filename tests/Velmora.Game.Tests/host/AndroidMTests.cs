using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.Tests;
using Velmora.Game.Tests.Ads;
using Velmora.Game.Tests.Art;
using Velmora.Game.Tests.Audio;
using Velmora.Game.Tests.Board;
using Velmora.Game.Tests.Board.Model;
using Velmora.Game.Tests.Economy;
using Velmora.Game.Tests.Frame;
using Velmora.Game.Tests.Net;
using Velmora.Game.Tests.Screens;
using Velmora.Game.UI;

namespace Velmora.Game.Tests.Host;

public class AndroidMTests
{
    private const string Line = "<color=#0000FF>------------TAG------------Tag:Tips>>>>>";
    private readonly GameFixture mGame = new();
    private readonly RecordingHost mHost = new();

    private static void CallEverything()
    {
        var host = AndroidM.Instance;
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
        Assert.Equal(["onEvent start", "onEventMap __login userid=42", "vibrator 15", "showToast 网络异常", "requestPermission", "ShowSplash"], mHost.Calls);
        Assert.Equal([Line + "发送埋点>>>start</color>", Line + "发送埋点>>>__login</color>", Line + "调用震动</color>", Line + "调用开屏广告</color>"],
            mGame.Log.Infos);
    }

    [Fact]
    public void WithoutAHostOnlyTheLogLinesRemain()
    {
        CallEverything();
        AndroidM.Instance.ShowSplash();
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
        Assert.Equal(5, mGame.Log.Infos.Count(l => l.StartsWith("AndroidM: host call failed: host gone", StringComparison.Ordinal)));
    }
}
