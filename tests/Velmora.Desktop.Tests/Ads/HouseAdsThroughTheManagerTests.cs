/*
 * Runs the house ads behind AdManager, from the manager's calls down to the clicks on screen and
 * the events the host receives. The constructor registers the recording host, starts the network
 * with two-second videos, brings up the manager and gives it a second to load. It then clears the
 * host's events, so each test sees only its own.
 */
using Velmora.Game.Tests;
using Velmora.Game.Tests.Host;
using System.Numerics;
using Velmora.Desktop.Ads;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Economy;
using Velmora.Game.Host;

namespace Velmora.Desktop.Tests.Ads;

public sealed class HouseAdsThroughTheManagerTests
{
    private readonly GameFixture mGame = new();
    private readonly RecordingHost mHost = new();
    private readonly List<string> mRan = new();

    public HouseAdsThroughTheManagerTests()
    {
        HostBridge.Register(mGame.World, mHost);
        AdNetwork.Start(mGame.World, new HouseAdNetwork(mGame.World, new AdSettings { VideoSeconds = 2 }), new AdSettings());
        // Read only for its effect, once the network has started: the tests request no load
        // themselves, yet find a rewarded video ready.
        _ = AdManager.Instance;
        mGame.Step();
        mGame.Host.RunSeconds(1);
        mHost.Events.Clear();
    }

    private static AdManager Manager => AdManager.Instance;

    [Fact]
    public void AWatchedVideoGrantsItsRewardOnCloseAndTheNextOneLoads()
    {
        Assert.True(Manager.hasRewardAd());
        Manager.showRewardAd(mRan.Add, "magic");
        mGame.Host.RunSeconds(2);
        // Watching to the end pays nothing yet; the callback runs at the close, with the ad unit's
        // id.
        Assert.Empty(mRan);

        mGame.Click(mGame.World.Find("AdClose")!);

        Assert.Equal([AdUnitId.AD_ID_REWARD], mRan);
        Assert.Contains("ad_rv_show location=magic", mHost.Events);
        Assert.Equal(1, DataManager.Instance.getTaskInfo()[4].num);
        mGame.Host.RunSeconds(1);
        Assert.True(Manager.hasRewardAd());
    }

    [Fact]
    public void TheNativeCardIsDrawnInItsRectangleAndGoesWhenRemoved()
    {
        var clicks = new List<string>();
        Manager.showNativeAd(400, clicks.Add);
        mGame.Step();

        // x 79, y 655 from the top, 921 × 541 pixels, on a screen of the canvas's own size.
        var card = mGame.World.Find(HouseNativeCard.NAME)!;
        // Positions run from the canvas centre with y upwards: 79 + 921 / 2 - 540 = -0.5 and 960 -
        // (655 + 541 / 2) = 34.5.
        Assert.Equal(new Vector3(-0.5f, 34.5f, 0), card.Position);
        Assert.Equal(new Vector2(921, 541), card.Size);
        Assert.Contains("广告", card.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.Equal(["ad_native_show"], mHost.Events);

        mGame.Click(card.Find("Container/CallToAction")!);
        Assert.Equal([AdUnitId.AD_ID_NATIVE], clicks);

        Manager.removeNativeAd();
        mGame.Step();
        Assert.Null(mGame.World.Find(HouseNativeCard.NAME));
    }

    [Fact]
    public void ACardLaidOutForAWiderScreenIsShrunkIntoTheCanvas()
    {
        // Half the canvas's size each way, so a pixel covers two canvas units: 921 pixels would be
        // 1842 units, wider than the 1080 there are.
        mGame.World.Camera.Resize(540, 960);
        Manager.showNativeAd(300);
        mGame.Step();

        var card = mGame.World.Find(HouseNativeCard.NAME)!;
        Assert.InRange(card.Size.X, 1000, 1032);
        Assert.Equal(921f / 541f, card.Size.X / card.Size.Y, 3);
        // Distance from the centre plus half the size is the farthest edge, so one check covers
        // both sides.
        Assert.InRange(Math.Abs(card.Position.X) + card.Size.X / 2, 0, Camera.ReferenceWidth / 2);
        Assert.InRange(Math.Abs(card.Position.Y) + card.Size.Y / 2, 0, Camera.ReferenceHeight / 2);
    }
}
