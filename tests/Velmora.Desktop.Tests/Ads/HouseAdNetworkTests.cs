
/*
 * Drives a HouseAdNetwork through loading, showing and closing ads in a simulated game and
 * compares its reports with exact event lists. The constructor calls Use, which builds the network
 * on the current fixture's world and connects mHeard to it for all three ad kinds. Tests move time
 * with RunSeconds and press buttons with Click, then read mHeard.Events, the overlay's texts and
 * isReady. ShowLoaded empties the event list just before the show, so expectations after it start
 * there.
 */
using Velmora.Game.Tests;
using Velmora.Desktop.Ads;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Ads;

namespace Velmora.Desktop.Tests.Ads;

public sealed class HouseAdNetworkTests
{
    private const string VIDEO = "video";
    private const string INTER = "inter";

    private readonly RecordingAdListener mHeard = new();
    private GameFixture mGame = new();
    private HouseAdNetwork mNetwork = null!;

    public HouseAdNetworkTests() => Use(new AdSettings());

    /// <summary>
    /// A rate of 1 or 0 settles the answer without a draw; between them one draw decides, and 0.5
    /// fills at 0.6 but not at 0.4.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.99f, true, 0)]
    [InlineData(0.0, 0.0f, false, 0)]
    [InlineData(0.6, 0.5f, true, 1)]
    [InlineData(0.4, 0.5f, false, 1)]
    public void ALoadIsAnsweredAfterItsTimeAndFillsAtTheRate(double fillRate, float draw, bool fills, int draws)
    {
        var random = new FixedRandom(draw);
        mGame = new GameFixture(random: random);
        Use(new AdSettings { LoadSeconds = 2, FillRate = fillRate });

        mNetwork.load(AdKind.Rewarded, VIDEO, AdExtras.None);
        // Loading an id that is still loading adds nothing: the two calls together give one event
        // and at most one draw.
        mNetwork.load(AdKind.Rewarded, VIDEO, AdExtras.None);
        mGame.Host.RunSeconds(1.9);
        Assert.Empty(mHeard.Events);

        mGame.Host.RunSeconds(0.2);
        Assert.Equal([fills ? "loaded video" : "failed video 204"], mHeard.Events);
        Assert.Equal(fills, mNetwork.isReady(VIDEO));
        Assert.Equal(draws, random.Draws);
    }

    [Theory]
    [InlineData(4.5, false)]
    [InlineData(5.0, true)]
    public void TheRewardedVideoCountsDownAndOnlyACloseAfterTheEndCarriesTheReward(double watchSeconds, bool rewarded)
    {
        var overlay = ShowLoaded(AdKind.Rewarded, VIDEO);
        Assert.True(overlay.isVideo);
        var canvas = overlay.Node.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(HouseAdNetwork.OVERLAY_ORDER, canvas.SortingOrder);
        var texts = Texts(overlay.Node);
        Assert.All(new[] { "广告", "视频广告", "寿司合合乐 · 新口味上线", "5秒后可领取奖励" }, t => Assert.Contains(t, texts));
        Assert.Equal(["start video 0.0123"], mHeard.Events);

        mGame.Host.RunSeconds(2);
        Assert.Contains("3秒后可领取奖励", Texts(overlay.Node));
        // watchSeconds counts from the show and 2 have run already, so the 4.5 case runs 2.5 more
        // and stops short of the reward.
        mGame.Host.RunSeconds(watchSeconds - 2);
        Assert.Equal(rewarded, Texts(overlay.Node).Contains("已获得奖励"));

        mGame.Click(mGame.World.Find("AdClose")!);
        var expected = rewarded
            ? new[] { "start video 0.0123", "ended video", "rewarded video", "closed video True" }
            : ["start video 0.0123", "closed video False"];
        Assert.Equal(expected, mHeard.Events);
        Assert.Null(mGame.World.Find("AdClose"));
        Assert.Null(mNetwork.overlay);
        // A closed video is used up, rewarded or not.
        Assert.False(mNetwork.isReady(VIDEO));
    }

    [Fact]
    public void TheInterstitialTakesEveryPressUntilItsCloseButtonIsPressed()
    {
        int beneath = 0;
        var under = new Node("Under", mGame.Canvas) { Size = new System.Numerics.Vector2(1080, 1920) };
        under.AddComponent<Image>();
        under.AddComponent<Button>().AddListener(() => beneath++);

        var overlay = ShowLoaded(AdKind.Interstitial, INTER);
        Assert.False(overlay.isVideo);
        Assert.Contains("广告", Texts(overlay.Node));
        mGame.Click(under);
        Assert.Equal(0, beneath);

        mGame.Click(mGame.World.Find("AdClose")!);
        Assert.Equal(["shown inter", "closed inter"], mHeard.Events);
        mGame.Click(under);
        Assert.Equal(1, beneath);
    }

    [Fact]
    public void AShowThatCannotHappenIsReportedAsFailed()
    {
        mNetwork.load(AdKind.Rewarded, VIDEO, AdExtras.None);
        mNetwork.show(VIDEO);
        Assert.Equal(["play failed video 4001"], mHeard.Events);

        // The second that passes in ShowLoaded also finishes the video's load begun above. The
        // next show is therefore refused because the interstitial is up (4002), not because the
        // video is missing (4001), and the refusal leaves the video ready.
        ShowLoaded(AdKind.Interstitial, INTER);
        mNetwork.show(VIDEO);

        Assert.Equal(["shown inter", "play failed video 4002"], mHeard.Events);
        Assert.True(mNetwork.isReady(VIDEO));
    }

    [Fact]
    public void EverySpritePaints()
    {
        foreach (var path in HouseAdResources.All)
        {
            var pixels = mGame.World.Resources.LoadSprite(path)!.Pixels;
            // Four bytes a pixel with alpha last: pixel 2 has its alpha at index 11. One fully
            // opaque pixel is enough.
            Assert.Contains(Enumerable.Range(0, pixels.Width * pixels.Height), i => pixels.Rgba[i * 4 + 3] == 255);
        }
    }

    /// <summary>
    /// Call this again after replacing mGame: the network stays tied to the world it was built
    /// with.
    /// </summary>
    private void Use(AdSettings options)
    {
        mNetwork = new HouseAdNetwork(mGame.World, options);
        mNetwork.setRewardedListener(mHeard);
        mNetwork.setInterstitialListener(mHeard);
        mNetwork.setNativeListener(mHeard);
    }

    /// <summary>
    /// Relies on a load time under one second, which the default settings give; with a longer one
    /// the show would fail and leave no overlay to return.
    /// </summary>
    private HouseAdOverlay ShowLoaded(AdKind kind, string id)
    {
        mNetwork.load(kind, id, AdExtras.None);
        mGame.Host.RunSeconds(1);
        mHeard.Events.Clear();
        mNetwork.show(id);
        mGame.Step();
        return mNetwork.overlay!;
    }

    private static List<string> Texts(Node root) => root.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
}
