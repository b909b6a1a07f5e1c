/*
 * Checks how an advert network is attached to a game world and what happens when that fails or is
 * never done. The tests look at the settings it applies, the ready callback, the log and the
 * manager's behaviour.
 */
using Velmora.Game.Ads;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Ads;

public sealed class AdNetworkTests
{
    [Fact]
    public void StartingAppliesTheIdsAndTheSwitchAndInitialisesTheNetwork()
    {
        var game = new GameFixture();
        var network = new ScriptedAdNetwork();
        bool ready = false;
        // The reward id is left out on purpose of the comparison below: it keeps its default while
        // the native id is replaced. The network is initialised even with adverts switched off.
        AdNetwork.Start(game.World, network, new AdSettings { Enabled = false, AppId = "a1", AppKey = "k1", NativeId = "n1" }, () => ready = true);

        Assert.True(ready);
        Assert.Equal("a1 k1", network.InitialisedWith);
        Assert.False(GameConfig.Instance.isShowAd);
        Assert.Equal("n1", AdUnitId.AD_ID_NATIVE);
        Assert.Equal(AdUnitId.DEFAULT_REWARD, AdUnitId.AD_ID_REWARD);
        Assert.Same(network, AdNetwork.Find(game.World));
    }

    [Fact]
    public void AFailedStartIsLoggedAndRunsNothing()
    {
        var game = new GameFixture();
        bool ready = false;
        new AdInitListener(() => ready = true).onInitFailed("bad key");
        Assert.False(ready);
        Assert.Equal(["log>>>>>>:ad init fail>>>bad key"], game.Log.Errors);
    }

    [Fact]
    public void WithoutANetworkTheGameWarnsAndPlaysOnWithoutAdverts()
    {
        var game = new GameFixture();
        var ran = new List<string>();
        game.Step();
        Assert.False(AdManager.Instance.hasRewardAd());
        AdManager.Instance.showRewardAd(ran.Add, "magic");
        AdManager.Instance.showNativeAd(400);
        game.Step();

        Assert.Empty(ran);
        // One warning covers all the calls above, and the reward action is not run.
        Assert.Single(game.Log.Warnings, w => w.Contains("no advertising network"));
        Assert.Empty(game.Log.Errors);
    }
}
