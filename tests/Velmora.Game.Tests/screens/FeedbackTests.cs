/*
 * Opens the game's screens in a fixture and checks that marks, dots, labels and switches agree
 * with the state and actions behind them. Each test calls Open first, because the shared fixture
 * field is empty until then and Marked and Dispose both use it. Saved values go in through Open's
 * callback; after that a test changes the state or clicks, steps frames so the screen can catch
 * up, and reads what is shown.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Screens.Feedback;

namespace Velmora.Game.Tests.Screens;

/// <summary>What the screens tell the player beside the rules: video marks, the task dot, the claim, "+N", the win banner, the shake switch.</summary>
public sealed class FeedbackTests : IDisposable
{
    private ScreenFixture mScreen = null!;

    public void Dispose() => mScreen.Dispose();

    private void Open(bool ads, Action<World>? before = null)
    {
        mScreen = new ScreenFixture(ads, before);
        mScreen.OpenGame();
    }

    private bool Marked(string button) => mScreen.Node(button).GetComponent<VideoMark>()!.Shown;

    /// <summary>
    /// A property rather than a field, so the instance is looked up at each use, after Open has
    /// built the world.
    /// </summary>
    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// The first row meets all four conditions and each later row changes just one, so a condition
    /// that is ignored fails in its own row.
    /// </summary>
    [Theory]
    // hammers held, a still block to act on, an advert ready, adverts on → a press now plays a video
    [InlineData(0, true, true, true, true)]
    [InlineData(1, true, true, true, false)]
    [InlineData(0, false, true, true, false)]
    [InlineData(0, true, false, true, false)]
    [InlineData(0, true, true, false, false)]
    public void AToolsMarkSaysWhetherAPressNowPlaysAVideo(int hammers, bool still, bool ready, bool adsOn, bool marked)
    {
        Open(adsOn, w => w.Prefs.SetInt(DataManager.KEY_HAMMER, hammers));
        if (still) mScreen.Board.putBlock(1, 0, 8);
        if (ready && adsOn) mScreen.FillReward();
        mScreen.Step();

        Assert.Equal(marked, Marked("BtnHammer"));
        // The wand is still in hand (one at the start): a press arms it, no video.
        Assert.False(Marked("BtnMagic"));
        mScreen.Click("BtnHammer");
        // Ties the mark to the deed: the press must ask for a reward video exactly when the mark
        // was shown.
        Assert.Equal(marked, mScreen.Network.Calls.Contains("show reward"));
    }

    [Fact]
    public void AToolsMarkComesWithTheLastOneSpentAndGoesWithTheOneEarned()
    {
        Open(ads: true);
        mScreen.Board.putBlock(1, 0, 8);
        mScreen.FillReward();
        mScreen.Step();
        Assert.False(Marked("BtnHammer"));

        // This press spends the hammer in hand, so the next one would need a video.
        mScreen.Click("BtnHammer");
        Assert.True(Marked("BtnHammer"));
        Data.addHammer(1);
        mScreen.Step();
        Assert.False(Marked("BtnHammer"));
    }

    /// <summary>
    /// At a balance of 0 the packet opens free and has no mark, even though an advert is ready.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("3.20", true)]
    public void APacketsOpenButtonIsMarkedUnlessItOpensFree(string balance, bool marked)
    {
        Open(ads: true, w => w.Prefs.SetString(DataManager.KEY_MONEY, balance));
        mScreen.FillReward();
        mScreen.OpenPanel<RedBagPanel>(0);
        mScreen.Step();
        Assert.Equal(marked, Marked("BtnOpen"));
    }

    [Fact]
    public void TheWheelsStartIsMarkedWhileASpinIsLeftAndTheWheelStands()
    {
        Open(ads: true);
        mScreen.FillReward();
        mScreen.Click("BtnTurntable");
        mScreen.Step();
        Assert.True(Marked("BtnStart"));

        mScreen.Click("BtnStart");
        // The press only starts the advert; the wheel spins once it has been watched, and the mark
        // goes while it turns.
        mScreen.WatchReward();
        mScreen.Step();
        Assert.True(((TurntablePanel)mScreen.Top!).IsSpinning);
        Assert.False(Marked("BtnStart"));
    }

    [Fact]
    public void TheTaskDotShowsWhileATaskWaitsToBeClaimedAndGoesWithTheClaim()
    {
        Open(ads: false);
        var dot = mScreen.Node("BtnTask").GetComponent<TaskDot>()!;
        // The dot refreshes at intervals, so running for two of them makes sure that a refresh
        // falls within the wait.
        mScreen.Run(TaskDot.Every * 2);
        Assert.False(dot.Shown);

        // Sixteen is more than the second row's goal of ten, and the row still reads 10/10, not
        // 16/10.
        for (int i = 0; i < 16; i++) Data.addRedBag();
        mScreen.Run(TaskDot.Every * 2);
        Assert.True(dot.Shown);

        mScreen.Click("BtnTask");
        mScreen.Step();
        var row = mScreen.Node("container").GetChild(1);
        Assert.Equal("10/10", row.Find("content/slider/progress")!.GetComponent<Text>()!.Value);
        // Read before the claim, so the toast is compared with the reward on offer at the moment
        // of the press.
        decimal value = RewardManager.Instance.getRewardValue().money;
        mScreen.Game.Click(row.Find("Handle")!);
        Assert.Equal(["领取成功，获得" + value.ToString("F2", CultureInfo.InvariantCulture) + "元"], mScreen.Device.Toasts);
        mScreen.Run(TaskDot.Every * 2);
        Assert.False(dot.Shown);
    }

    [Fact]
    public void AMergeShowsItsScoreAndAWinNamesTheNewGoal()
    {
        Open(ads: false, w =>
        {
            w.Prefs.SetInt(DataManager.KEY_TARGET_NUM, 8);
            // The falling 2 needs this stack in column 2: a 2 in row 1 on top of a 4 in row 0.
            // With the target at 8, the second merge wins.
            w.Prefs.SetString(MapManager.KEY_MAP, "[{\"row\":0,\"column\":2,\"mNum\":4,\"hasCoin\":0},{\"row\":1,\"column\":2,\"mNum\":2,\"hasCoin\":0}]");
        });
        var popups = mScreen.World.FindComponent<MergePopups>()!;
        var banner = mScreen.World.FindComponent<WinBanner>()!;
        // Popups and the banner are short-lived, so they are gathered frame by frame while the
        // host runs. A set keeps "+8" once, though two merges show it.
        var seen = new HashSet<string>();
        string? named = null;
        // A 2 dropped onto the 2 makes a 4 (+8), which makes the 8 with the 4 below (+8) and wins.
        var falling = mScreen.Board.mCurrentShockBlock!;
        // The number must be set before the drop, since the merges depend on it; setUI then brings
        // the block's look in line.
        falling.mNum = 2;
        falling.setUI();
        mScreen.Board.dropCurrent();
        Assert.True(mScreen.Host.RunUntil(() =>
        {
            seen.UnionWith(popups.Showing);
            if (banner.Shown) named = banner.Value;
            return named != null;
        }, 10));

        Assert.Equal(["+8"], seen);
        Assert.Equal("目标达成！下一目标 16", named);
        // A tenth of a second past the banner's own duration, so the check does not fall on the
        // boundary.
        mScreen.Run(WinBanner.Seconds + 0.1);
        Assert.False(banner.Shown);
    }

    [Fact]
    public void TheShakeSwitchIsKeptLikeTheSoundAndStopsTheShake()
    {
        Open(ads: false);
        mScreen.Click("BtnSetting");
        mScreen.Step();
        Assert.True(mScreen.Node("BtnShake").GetComponent<ShakeSwitch>()!.IsOn);

        mScreen.Click("BtnShake");
        // The fallback of 1 means that a 0 can only come from a value that was written.
        Assert.Equal(0, mScreen.Prefs.GetInt(GameConfig.KEY_SHAKE, 1));
        Assert.False(mScreen.Node("BtnShake").GetComponent<ShakeSwitch>()!.IsOn);
        // Called directly, which shows that the switch is obeyed inside the call and not just by
        // its callers.
        AndroidM.Instance.vibrator();
        Assert.DoesNotContain(mScreen.Device.Calls, c => c.StartsWith("vibrator", StringComparison.Ordinal));

        mScreen.Click("BtnClose");
        // Reopening the panel shows that the switch takes its state from the saved value.
        mScreen.Click("BtnSetting");
        mScreen.Step();
        Assert.False(mScreen.Node("BtnShake").GetComponent<ShakeSwitch>()!.IsOn);
        mScreen.Click("BtnShake");
        AndroidM.Instance.vibrator();
        // The same call now reaches the device, so its absence before was due to the switch.
        Assert.Contains("vibrator 15", mScreen.Device.Calls);
    }
}
