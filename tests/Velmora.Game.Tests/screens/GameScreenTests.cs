/*
 * Plays the game screen on the headless host and checks its tools, rain packets, money flights,
 * adverts, panels and event subscriptions. A test first calls Open, which builds the fixture and
 * fills mScreen and mGame, then clicks nodes by name or posts events, lets time pass with Step or
 * Run, and reads the result from the nodes, the preferences and the singletons such as DataManager
 * and MapManager. Pauses records only what is posted after it is called, so where a test calls it
 * decides which pause and resume events it sees.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Screens;
using Velmora.Game.Settings;

namespace Velmora.Game.Tests.Screens;

public sealed class GameScreenTests : IDisposable
{
    private ScreenFixture mScreen = null!;
    private GameScenes mGame = null!;

    public void Dispose() => mScreen.Dispose();

    /// <summary>
    /// Has to run before anything else in a test, since both fields are null until then. The before
    /// action runs ahead of the scene being built, which is the place for saved values that the
    /// game reads at its start.
    /// </summary>
    private void Open(bool ads = false, Action<World>? before = null)
    {
        mScreen = new ScreenFixture(ads, before);
        mGame = mScreen.OpenGame();
    }

    /// <summary>
    /// Sorting order of the node's own canvas, which tells whether a button has been raised above
    /// its usual layer.
    /// </summary>
    private int Order(string node) => mScreen.Node(node).GetComponent<Canvas>()!.SortingOrder;

    /// <summary>
    /// Reads the board's current block afresh at each use. A test that must recognise the same
    /// block later keeps it in a local first, because the board may have moved on to another one.
    /// </summary>
    private Block Falling => mScreen.Board.mCurrentShockBlock!;

    [Theory]
    [InlineData("BtnHammer")]
    [InlineData("BtnMagic")]
    public void AToolWithOnlyAFallingBlockSpendsNothing(string button)
    {
        Open();
        mScreen.Click(button);
        Assert.Equal(["暂无寿司可用"], mScreen.Device.Toasts);
        // A new player holds one hammer and one wand, and DjIndex is -1 while no tool is armed, so
        // this tuple means that nothing was spent or armed.
        Assert.Equal((1, 1, -1), (DataManager.Instance.getHammer(), DataManager.Instance.getMagic(), mGame.DjIndex));
        Assert.True(Falling.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("BtnHammer", 1, "使用道具锤子可以将相同数值寿司同时敲碎")]
    [InlineData("BtnMagic", 2, "使用道具魔法棒可以将寿司的数值翻倍哦")]
    public void AToolTakesTheFallingBlockAwayAndActsOnThePickedBlock(string button, int tool, string description)
    {
        Open();
        var still = mScreen.Board.putBlock(1, 0, 8);
        var falling = Falling;
        // With the saved map deleted, the map read back below can only have been written by the
        // click on the tool.
        mScreen.Prefs.DeleteKey(MapManager.KEY_MAP);

        mScreen.Click(button);
        Assert.Equal(0, tool == 1 ? DataManager.Instance.getHammer() : DataManager.Instance.getMagic());
        Assert.Equal(tool, mGame.DjIndex);
        Assert.False(falling.Node.ActiveSelf);
        // The saved map holds just the resting 8 at row 0, column 1. The falling block is left out
        // of it.
        Assert.Equal("[{\"row\":0,\"column\":1,\"mNum\":8,\"hasCoin\":0}]", mScreen.Prefs.GetString(MapManager.KEY_MAP));
        Assert.Equal(description, mScreen.Text("DjDesc").Value);
        // Both tool buttons rise from 53 to 57 while a tool is armed, whichever of them was
        // clicked, and return to 53 after its use.
        Assert.Equal((57, 57), (Order("BtnHammer"), Order("BtnMagic")));
        Assert.False(mScreen.Board.isEvent);
        // The board must stay closed to play however long the player takes to pick a block, so
        // time passes and the flag is checked again.
        mScreen.Run(2);
        Assert.False(mScreen.Board.isEvent);

        mScreen.Game.Click(still.Node);
        Assert.Null(mScreen.World.Find("DJBC"));
        Assert.Equal((53, 53, -1), (Order("BtnHammer"), Order("BtnMagic"), mGame.DjIndex));
        Assert.True(mScreen.Board.isEvent);
        Assert.False(mScreen.Board.isUseDJ);
        // The hammer takes the picked block off the board, while the wand doubles it, here from 8
        // to 16.
        if (tool == 1) Assert.False(still.Node.ActiveSelf);
        else Assert.Equal(16, still.mNum);
        Assert.Contains(mScreen.Game.Log.Infos, l => l.Contains("收到道具情况下的点击"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("right click")]
    public void AToolPutBackIsNotSpentAndItsFallingBlockComesBackAsItWas(string how)
    {
        // Two hammers make the refund visible: arming lowers the count to 1 and putting the tool
        // back raises it to 2 again.
        Open(before: w => w.Prefs.SetInt(DataManager.KEY_HAMMER, 2));
        mScreen.Board.putBlock(1, 0, 8);
        var falling = Falling;
        mScreen.Run(1);
        // The position is noted before arming, and two seconds then pass with the tool up, so a
        // block that kept falling while hidden would come back too low.
        var at = falling.Node.LocalPosition;
        mScreen.Click("BtnHammer");
        Assert.Equal((1, 1, 1), (DataManager.Instance.getHammer(), mGame.DjIndex, MapManager.Instance.armedTool()));
        Assert.Equal("点击一个寿司使用锤子", mScreen.Text("DjHint").Value);
        Assert.False(falling.Node.ActiveSelf);
        mScreen.Run(2);

        switch (how)
        {
            case "button": mScreen.Click("BtnHammer"); break;
            case "escape":
                mScreen.World.Input.KeyDown(Key.Escape);
                mScreen.World.Input.KeyUp(Key.Escape);
                mScreen.Step();
                break;
            default:
                // The pointer works in screen coordinates, so the middle of the world is converted
                // first.
                var p = mScreen.World.Camera.WorldToScreen(new System.Numerics.Vector2(0, 0));
                mScreen.World.Input.PointerDown(p, PointerButton.Right);
                mScreen.World.Input.PointerUp(p, PointerButton.Right);
                mScreen.Step();
                break;
        }
        Assert.Equal((2, -1, 0), (DataManager.Instance.getHammer(), mGame.DjIndex, MapManager.Instance.armedTool()));
        Assert.Null(mScreen.World.Find("DJBC"));
        Assert.Equal((53, 53), (Order("BtnHammer"), Order("BtnMagic")));
        Assert.False(mScreen.Board.isUseDJ);
        // The same block, where it was, falling on at its speed and steerable again; nothing counted as used.
        Assert.Same(falling, Falling);
        Assert.True(falling.Node.ActiveSelf && falling.isDown && falling.isMoveSlow);
        // A float as third argument is a tolerance, so the block may be up to 20 units from its
        // old height, which leaves room for the frames run since it was noted.
        Assert.Equal(at.Y, falling.Node.LocalPosition.Y, 20f);
        Assert.True(mScreen.Board.isEvent);
        // Entry 2 of the task list counts tools used. Arming one and putting it back must leave it
        // at 0.
        Assert.Equal(0, DataManager.Instance.getTaskInfo()[2].num);
        float y = falling.Node.LocalPosition.Y;
        mScreen.Run(1);
        // In one second of slow fall the block covers FALL_DISTANCE / DURATION_SLOW, give or take
        // 2 units. A block that came back stopped or at the fast speed would miss this.
        Assert.Equal(y - GameConstant.FALL_DISTANCE / GameConstant.DURATION_SLOW, falling.Node.LocalPosition.Y, 2f);
        Assert.False(falling.button.Interactable);
    }

    [Fact]
    public void TheOtherToolsButtonPutsTheArmedOneBackAndTakesItself()
    {
        Open();
        mScreen.Board.putBlock(1, 0, 8);
        mScreen.Click("BtnHammer");
        mScreen.Click("BtnMagic");
        // The hammer is back at 1, the wand has gone from 1 to 0, and index 2 is the wand, so the
        // switch both refunds and spends.
        Assert.Equal((1, 0, 2), (DataManager.Instance.getHammer(), DataManager.Instance.getMagic(), mGame.DjIndex));
        Assert.Equal("点击一个寿司使用魔法棒", mScreen.Text("DjHint").Value);
        Assert.Equal(2, MapManager.Instance.armedTool());
        Assert.False(Falling.Node.ActiveSelf);
        Assert.Single(mScreen.Board.activeBlocks());
    }

    [Fact]
    public void AToolUsedCountsOnceTowardsTheDaysTask()
    {
        Open(before: w => w.Prefs.SetInt(DataManager.KEY_HAMMER, 2));
        var still = mScreen.Board.putBlock(1, 0, 8);
        // Three clicks take the hammer up, put it back and take it up again. It ends armed with
        // one of the two hammers spent, and the task is still at 0 because only the pick of a
        // block counts.
        mScreen.Click("BtnHammer");
        mScreen.Click("BtnHammer");
        mScreen.Click("BtnHammer");
        Assert.Equal(0, DataManager.Instance.getTaskInfo()[2].num);
        mScreen.Game.Click(still.Node);
        Assert.Equal((1, 1, 0), (DataManager.Instance.getHammer(), DataManager.Instance.getTaskInfo()[2].num, MapManager.Instance.armedTool()));
    }

    [Fact]
    public void AToolLeftTakenUpAtAQuitIsGivenBackAtTheNextStart()
    {
        Open(before: w =>
        {
            w.Prefs.SetInt(DataManager.KEY_HAMMER, 0);
            // These preferences describe a quit with the last hammer in hand: none left in the
            // count and tool 1 noted as armed. The start must turn that into one hammer, clear the
            // note and count no use.
            w.Prefs.SetInt(MapManager.KEY_ARMED_TOOL, 1);
        });
        Assert.Equal((1, 0, -1), (DataManager.Instance.getHammer(), MapManager.Instance.armedTool(), mGame.DjIndex));
        Assert.Equal(0, DataManager.Instance.getTaskInfo()[2].num);
    }

    [Fact]
    public void WithoutAToolTheButtonEarnsOneByAnAdvertWithoutArmingIt()
    {
        Open(ads: true, before: w => w.Prefs.SetInt(DataManager.KEY_HAMMER, 0));
        mScreen.Board.putBlock(1, 0, 8);
        var pauses = mScreen.Pauses();

        // No rewarded video is ready yet, so this click neither pauses the game nor shows
        // anything.
        mScreen.Click("BtnHammer");
        Assert.Empty(pauses);
        Assert.DoesNotContain("show reward", mScreen.Network.Calls);

        mScreen.FillReward();
        mScreen.Run(1);
        mScreen.Click("BtnHammer");
        Assert.Equal([true], pauses);
        Assert.Contains("show reward", mScreen.Network.Calls);
        Assert.Equal(0, DataManager.Instance.getHammer());

        mScreen.WatchReward();
        // The reward adds one hammer but leaves it unarmed; the player has to click again to use
        // it.
        Assert.Equal((1, -1), (DataManager.Instance.getHammer(), mGame.DjIndex));
        Assert.Equal([true, false], pauses);
        // The credit reads as money/adCount: no money and one advert watched.
        Assert.Contains("0/1", mScreen.Credits());
        Assert.False(mScreen.Board.isUseDJ);
        Assert.Equal(0, DataManager.Instance.getTaskInfo()[2].num);
    }

    [Fact]
    public void TheRainCounterShowsTheAllowanceAndRefusesWhenItIsUsedUp()
    {
        // Adverts on, none ready yet.
        Open(ads: true);
        Assert.Equal("20/20", mScreen.Text("XFNum").Value);
        mScreen.Click("BtnRain");
        Assert.Equal(["网络错误"], mScreen.Device.Toasts);
        Assert.Equal(0, RainPacketMark.Instance.index);
        // Open replaces mScreen, and Dispose reaches only the latest fixture, so the first one is
        // released here.
        mScreen.Dispose();

        // The used-up allowance carries today's day of the year. With another day in it the count
        // would be restored, as the new-day test shows.
        Open(before: w => w.Prefs.SetString(DataManager.KEY_XF_INFO,
            Json.ToJson(new XfInfo { totalNum = 20, levelNum = 0, time = w.Clock.Now.DayOfYear })));
        Assert.Equal("0/20", mScreen.Text("XFNum").Value);
        mScreen.Click("BtnRain");
        Assert.Equal(["今日次数已用完，请明日再来！"], mScreen.Device.Toasts);
        Assert.IsType<GameScenes>(mScreen.Top);
    }

    [Fact]
    public void ARainPacketOpensTheRedPacketPanelAndItsFlightResumesTheGame()
    {
        Open(ads: true);
        mScreen.FillReward();
        var pauses = mScreen.Pauses();
        mScreen.Click("BtnRain");
        mScreen.Step();
        var panel = Assert.IsType<RedBagPanel>(mScreen.Top);
        // Index 10 marks a packet that came from the rain button. Both the panel and the shared
        // mark hold it, and the mark returns to 0 when the flight has ended.
        Assert.Equal((10, 10), (panel.index, RainPacketMark.Instance.index));
        Assert.Equal([true], pauses);

        // The first packet (balance 0) opens free.
        mScreen.Click("BtnOpen");
        mScreen.Click("BtnContinue");
        var before = Falling;
        // The flight is still under way at 1.7 seconds, with the counter at its old value, and
        // over at 1.9. The money, the resume and the lower allowance are checked only after that.
        mScreen.Run(1.7);
        Assert.Equal("0.00", mScreen.Text("moneyNum").Value);
        Assert.True(mScreen.Node("FlyMoney").ActiveSelf);
        mScreen.Run(0.2);
        Assert.Null(mScreen.World.Find("FlyMoney"));
        Assert.Equal(DataManager.FormatMoney(panel.RewardValue.money), mScreen.Prefs.GetString(DataManager.KEY_MONEY));
        Assert.Equal([true, false], pauses);
        Assert.Equal(0, RainPacketMark.Instance.index);
        Assert.Equal("19/20", mScreen.Text("XFNum").Value);
        Assert.Same(before, Falling);
    }

    [Fact]
    public void ARainPacketOpenedAndClosedLowersTheCounterAndIsTaken()
    {
        // A balance above 0 means that this is not the free first packet, so opening it takes a
        // watched advert.
        Open(ads: true, before: _ => DataManager.Instance.setMoney("1.00"));
        mScreen.FillReward();
        mScreen.Click("BtnRain");
        mScreen.Step();
        var panel = (RedBagPanel)mScreen.Top!;
        mScreen.FillReward();
        mScreen.Click("BtnOpen");
        mScreen.WatchReward();
        mScreen.Click("BtnClose");
        Assert.IsType<GameScenes>(mScreen.Top);
        // The reward is added to the 1.00 already there, which also shows that closing the panel
        // keeps the money rather than dropping it.
        Assert.Equal(1.00m + panel.RewardValue.money, DataManager.Instance.getMoney());
        mScreen.Run(2);
        Assert.Equal(("19/20", 0), (mScreen.Text("XFNum").Value, RainPacketMark.Instance.index));
    }

    [Fact]
    public void ANewDayRestoresTheRainAllowanceWhileTheScreenIsOpen()
    {
        Open(ads: true, before: w => w.Prefs.SetString(DataManager.KEY_XF_INFO,
            Json.ToJson(new XfInfo { totalNum = 20, levelNum = 0, time = w.Clock.Now.DayOfYear })));
        Assert.Equal("0/20", mScreen.Text("XFNum").Value);
        // The day changes while the screen is open and still shows 0/20, so the click itself has
        // to notice the new date.
        mScreen.World.Clock.Set(mScreen.World.Clock.Now.AddDays(1));
        mScreen.FillReward();
        mScreen.Click("BtnRain");
        Assert.Empty(mScreen.Device.Toasts);
        // Opening the panel costs nothing yet. The count falls to 19/20 only once the packet has
        // been taken.
        Assert.Equal("20/20", mScreen.Text("XFNum").Value);
        Assert.IsType<RedBagPanel>(mScreen.Top);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void ABoardPacketFlightHandsOutTheNextBlockAndPostsNoResume(int leftOver)
    {
        // A rain marker left by an earlier screen does not outlive it.
        Open(before: _ => RainPacketMark.Instance.index = leftOver);
        // Taking a tool up and putting it away through the board leaves the current block hidden,
        // which is the state in which the end of a flight has to hand out the next block.
        mScreen.Board.takeUpTool();
        mScreen.Board.putAwayTool();
        Assert.False(Falling.Node.ActiveSelf);
        var pauses = mScreen.Pauses();
        // Posting the event directly plays the flight without a red-packet panel, so no money is
        // credited anywhere in this test.
        EventBus.Instance.PostEvent(EventConstant.EVENT_FLY_MONEY, 0.30m);
        Assert.Equal("0.30", mScreen.Text("flyReward").Value);
        mScreen.Run(1.9);
        // The flight only shows the amount: the red-packet panel credited it when it was taken.
        Assert.Equal(0m, DataManager.Instance.getMoney());
        Assert.True(Falling.Node.ActiveSelf && Falling.isDown);
        Assert.Empty(pauses);
        Assert.Equal("20/20", mScreen.Text("XFNum").Value);
    }

    [Fact]
    public void ARainPacketOpenedWhileABoardPacketFliesLeavesBothFlowsWhole()
    {
        Open(ads: true);
        mScreen.Board.takeUpTool();
        mScreen.Board.putAwayTool();
        EventBus.Instance.PostEvent(EventConstant.EVENT_FLY_MONEY, 0.30m);
        mScreen.Run(0.5);
        mScreen.FillReward();
        mScreen.Click("BtnRain");
        // With the 0.5 seconds before, 2 seconds have passed, which is longer than the board
        // packet's flight.
        mScreen.Run(1.5);
        // The board packet's flight has ended, but its next block waits for the rain packet over the board.
        Assert.False(Falling.Node.ActiveSelf, "no block should be handed out under the rain packet");
        Assert.Equal(10, RainPacketMark.Instance.index);

        // The recording starts after the rain panel has already paused the game, so the single
        // false expected at the end is its resume.
        var pauses = mScreen.Pauses();
        mScreen.FillReward();
        mScreen.Click("BtnOpen");
        mScreen.WatchReward();
        mScreen.Click("BtnContinue");
        mScreen.Step();
        Assert.True(Falling.Node.ActiveSelf && Falling.isDown, "the next block should come once the rain packet is closed");
        mScreen.Run(1.9);
        Assert.Equal((0, "19/20"), (RainPacketMark.Instance.index, mScreen.Text("XFNum").Value));
        Assert.Equal([false], pauses);
    }

    [Fact]
    public void ABlockHandedOutUnderAPanelOpenedMidFlightWaitsForThePanel()
    {
        Open();
        mScreen.Board.takeUpTool();
        mScreen.Board.putAwayTool();
        EventBus.Instance.PostEvent(EventConstant.EVENT_FLY_MONEY, 0.30m);
        mScreen.Run(0.5);
        mScreen.Click("BtnTask");
        // The flight ends while the task panel is open, so the block is handed out under it. Its
        // height must then stay exactly the same for a full second.
        mScreen.Run(1.5);
        var y = Falling.Node.LocalPosition.Y;
        mScreen.Run(1);
        Assert.Equal(y, Falling.Node.LocalPosition.Y);

        mScreen.Click("BtnClose");
        mScreen.Run(1);
        Assert.NotEqual(y, Falling.Node.LocalPosition.Y);
    }

    [Fact]
    public void AnAdvertOnScreenHoldsTheBoardAndAnUnrewardedCloseLetsItGoOn()
    {
        // Without a hammer in hand the button goes to an advert instead of arming the tool.
        Open(ads: true, before: w => w.Prefs.SetInt(DataManager.KEY_HAMMER, 0));
        mScreen.Board.putBlock(1, 0, 8);
        mScreen.FillReward();
        mScreen.Run(1);
        var falling = Falling;
        mScreen.Click("BtnHammer");
        Assert.True(AdManager.Instance.isShowingAd());
        float y = falling.Node.LocalPosition.Y;
        mScreen.Run(3);
        Assert.Equal(y, falling.Node.LocalPosition.Y);

        // Closed before its reward: nothing is granted, no resume is posted, and the board plays on all the same.
        mScreen.Network.Rewarded!.onVideoClosed(Velmora.Game.Tests.Ads.AdFixture.REWARD, false);
        mScreen.Step();
        Assert.False(AdManager.Instance.isShowingAd());
        mScreen.Run(0.5);
        // Blocks fall towards smaller Y, so a lower value means that the board is running again.
        Assert.True(falling.Node.LocalPosition.Y < y);
        Assert.Equal(0, DataManager.Instance.getHammer());
    }

    [Fact]
    public void HeadAnimationsDoNotStack()
    {
        Open();
        var head = mScreen.Node("head1");
        float rest = head.LocalPosition.Y;
        // Three starts come 0.05 seconds apart, each while the one before is still moving the
        // heads.
        for (int i = 0; i < 3; i++)
        {
            EventBus.Instance.PostEvent(EventConstant.EVENT_HEAD_ANIMATION);
            mScreen.Run(0.05);
        }
        mScreen.Run(0.07);
        // This is 0.12 seconds after the last start. The head stands 10 above its rest height,
        // compared to three decimal places; starts that built on each other would leave it at
        // another height.
        Assert.Equal(rest + 10, head.LocalPosition.Y, 3);

        // The next one puts the heads back first.
        EventBus.Instance.PostEvent(EventConstant.EVENT_HEAD_ANIMATION);
        mScreen.Run(0.25);
        Assert.Equal(rest + 10, head.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData("BtnTask", "BtnClose")]
    [InlineData("BtnTurntable", "BtnClose")]
    public void TheMoneyCounterRisesAboveTheTaskAndWheelPanelsAndComesBack(string open, string close)
    {
        Open();
        var pauses = mScreen.Pauses();
        mScreen.Click(open);
        // The money counter goes from order 51 to 101 while the panel is open and must drop back
        // when it closes.
        Assert.Equal(101, Order("BtnMoney"));
        mScreen.Run(1);
        mScreen.Click(close);
        Assert.Equal(51, Order("BtnMoney"));
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal([true, false], pauses);
    }

    [Theory]
    [InlineData("BtnSetting", typeof(SettingPanel))]
    [InlineData("BtnMoney", typeof(WithDrawPanel))]
    public void TheSettingsAndMoneyButtonsPauseAndOpenTheirPanels(string button, Type panel)
    {
        Open();
        var pauses = mScreen.Pauses();
        mScreen.Click(button);
        Assert.IsType(panel, mScreen.Top);
        Assert.Equal([true], pauses);
    }

    [Fact]
    public void TheScreenMadeAgainHoldsOneSubscriptionPerEvent()
    {
        Open();
        // Closing the screen and opening it again runs its subscriptions a second time within one
        // world.
        UIManager.Instance.closeTopView();
        mScreen.Step();
        UIManager.Instance.openScenes(nameof(ScenesName.GameScenes));
        mScreen.Step(2);
        string[] events = [EventConstant.EVENT_BLOCK_DJ_CLICK, EventConstant.EVENT_FLY_MONEY, EventConstant.EVENT_HEAD_ANIMATION,
            EventConstant.EVENT_CHANGE_MONEY_CANVAS, EventConstant.EVENT_ROLL_MONEY, EventConstant.EVENT_REFRESH_COIN,
            EventConstant.EVENT_HAMMER_NUM, EventConstant.EVENT_MAGIC_NUM, EventConstant.EVENT_REFRESH_TARGET_NUM,
            EventConstant.EVENT_REFRESH_SCORE, EventConstant.EVENT_REFRESH_HIGH_SCORE];
        // A count of 2 would mean that the closed screen still listens and each event is handled
        // twice; a count of 0 would mean that the new screen is deaf to it.
        Assert.All(events, e => Assert.Equal(1, EventBus.Instance.HandlerCount(e)));
    }
}
