/*
 * Checks the native advert from its computed layout to its rendering, clicks and removal. The
 * layout test calls the unit directly; the others go through the manager and read the scripted
 * network's calls, where each rendered view has a number that its cleaning names. A fill makes one
 * view ready, a show uses it, and a removal cleans it and requests the next.
 */
using Velmora.Game.Ads;
using static Velmora.Game.Tests.Ads.AdFixture;

namespace Velmora.Game.Tests.Ads;

public sealed class NativeAdTests : IDisposable
{
    private readonly AdFixture mAds = new();

    private ScriptedAdNetwork Network => mAds.Network;
    private AdManager Manager => mAds.Manager;

    public void Dispose() => mAds.Dispose();

    /// <summary>
    /// x is half the spare width, rounded towards zero: (1080 - 921) / 2 gives 79 and (720 - 921) /
    /// 2 gives -100. y is 255 plus the shift. The inner elements do not depend on either.
    /// </summary>
    [Theory]
    [InlineData(1080, 400, 79, 655)]
    [InlineData(720, 100, -100, 355)]
    [InlineData(921, 0, 0, 255)]
    public void TheContainerIsCentredAcrossTheScreenAndShiftedDown(int screenWidth, int shift, int x, int y)
    {
        mAds.Game.World.Camera.Resize(screenWidth, 1920);
        var layout = new TopNativeAd(NATIVE).getNativeConfig(shift);
        Assert.Equal(new NativeAdElement(x, y, 921, 541, "#ffffff", "#000000", 17), layout.container);
        Assert.Equal(new NativeAdElement(0, 450, 900, 150, "#ff21bcab", "#ffffff", 17), layout.callToAction);
        Assert.Equal(new NativeAdElement(180, 300, 700, 140, "#ffffff", "#777777", 10), layout.description);
    }

    [Fact]
    public void ShowingTwiceWithoutARemovalCleansTheFirstViewBeforeRenderingTheSecond()
    {
        mAds.StartAndForget();
        Network.fill(NATIVE);
        Manager.showNativeAd(400);
        // The first show used up its view, so a second one must be ready before the next show can
        // replace it.
        Network.fill(NATIVE);
        Manager.showNativeAd(500);

        Assert.Equal(["render native", "clean native #0", "render native"], Network.Calls);
        Assert.Equal([655, 755], Network.Rendered.Select(v => v.layout.container.y));
        Assert.Contains("Developer renderAdToScene--->", mAds.Game.Log.Infos);
    }

    [Fact]
    public void AShownAdvertReportsItsImpressionRunsTheClickUntilRemovedAndThenLoadsTheNext()
    {
        var clicks = new List<string>();
        mAds.StartAndForget();
        Network.fill(NATIVE);
        Manager.showNativeAd(400, clicks.Add);

        Network.Native!.onNativeImpression(NATIVE);
        Network.Native.onNativeClicked(NATIVE);
        Manager.removeNativeAd();
        // After the removal a click no longer reaches the action, and the second removal neither
        // cleans nor loads again.
        Network.Native.onNativeClicked(NATIVE);
        Manager.removeNativeAd();

        Assert.Equal([NATIVE], clicks);
        Assert.Equal(["ad_native_show"], mAds.Host.Events);
        Assert.Equal(["render native", "clean native #0", "load native"], Network.Calls);
    }

    [Fact]
    public void AShowWhileNotReadyRendersNothingAndLeavesOneLoadInFlight()
    {
        // A show without a ready view acts as a load request, and the second adds nothing while
        // that load is in flight. The failure then allows another.
        Manager.showNativeAd(400);
        Manager.showNativeAd(400);
        Assert.Equal(["load native"], Network.Calls);

        Network.fail(NATIVE);
        Assert.Contains(mAds.Game.Log.Infos, l => l.Contains("Tag:TopNativeAd>>>>>native>>onAdLoadFail>>code:2001>>>message:no fill"));
        Manager.showNativeAd(400);
        Assert.Equal(["load native", "load native"], Network.Calls);
    }

    [Fact]
    public void WithAdsOffTheNativeAdvertStillLoadsAndShowsOnRequest()
    {
        using var off = new AdFixture(adsOn: false);
        off.Step();
        Assert.Empty(off.Network.Calls);

        // Switching adverts off skips the start-up loads, but a show still requests the native
        // unit, and the next one renders it.
        off.Manager.showNativeAd(400);
        off.Network.fill(NATIVE);
        off.Manager.showNativeAd(400);

        Assert.Equal(["load native", "render native"], off.Network.Calls);
    }
}
