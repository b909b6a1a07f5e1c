/*
 * Checks DataManager's stored values, the events it posts and the reports it sends to the host.
 * The constructor registers a recording host and listens to six refresh events, so tests can
 * compare both lists in order. DataManager is a shared instance that reads and writes the
 * preferences of the fixture's world, and xUnit makes a new object of this class for each test, so
 * each starts with a new fixture and empty lists.
 */
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Tests.Host;

namespace Velmora.Game.Tests.Economy;

public class DataManagerTests
{
    private readonly GameFixture mGame = new();
    private readonly RecordingHost mHost = new();
    /// <summary>
    /// Names of the refresh events in the order they were posted.
    /// </summary>
    private readonly List<string> mEvents = new();

    public DataManagerTests()
    {
        // The field initialisers have run by now, so the world the host is registered for exists.
        HostBridge.Register(mGame.World, mHost);
        foreach (var name in new[] { EventConstant.EVENT_REFRESH_COIN, EventConstant.EVENT_REFRESH_SCORE, EventConstant.EVENT_REFRESH_HIGH_SCORE,
                     EventConstant.EVENT_REFRESH_TARGET_NUM, EventConstant.EVENT_HAMMER_NUM, EventConstant.EVENT_MAGIC_NUM })
            EventBus.Instance.RegisterEvent(name, () => mEvents.Add(name));
    }

    private static DataManager Data => DataManager.Instance;

    [Fact]
    public void AFreshInstallStartsFromTheDefaults()
    {
        Assert.Equal(0m, Data.getMoney());
        Assert.Equal((0, 0, 0), (Data.getCoin(), Data.getScore(), Data.getHighScore()));
        Assert.Equal((1, 1, 64), (Data.getHammer(), Data.getMagic(), Data.getTargetNum()));
        Assert.True(Data.isFirstOpen());
        Assert.False(Data.isUpdateDay2Open());
        var xf = Data.GETXfInfo();
        Assert.Equal((20, 20, 20260615), (xf.totalNum, xf.levelNum, xf.time));
        // Reading a default does not store it: after all these getters the preferences are still
        // empty.
        Assert.Empty(mGame.World.Prefs.Keys);
    }

    [Fact]
    public void ScoreAddsUpAndRaisesTheBestScoreOnlyWhenPassed()
    {
        Data.addScore(8, true);
        Data.addScore(8, true);
        Assert.Equal((16, 16), (Data.getScore(), Data.getHighScore()));
        Assert.Equal(2, mEvents.Count(e => e == EventConstant.EVENT_REFRESH_HIGH_SCORE));

        Data.setHighScore(100);
        // Drops the events of the lines above, so the final list covers just the two additions
        // below.
        mEvents.Clear();
        Data.addScore(8, true);
        // With false the score starts over at 5 instead of adding to the 24 reached before.
        // Neither passes 100, so no event for the best score is posted.
        Data.addScore(5, false);
        Assert.Equal((5, 100), (Data.getScore(), Data.getHighScore()));
        Assert.Equal([EventConstant.EVENT_REFRESH_SCORE, EventConstant.EVENT_REFRESH_SCORE], mEvents);
    }

    /// <summary>
    /// Amounts are text because attributes cannot hold decimals. A half cent rounds away from zero,
    /// 1.005 to 1.01, a balance may go below zero, and an unreadable one counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, "0.30", "0.30")]
    [InlineData("12.30", "0.30", "12.60")]
    [InlineData("5", "0", "5.00")]
    [InlineData("0.10", "-0.25", "-0.15")]
    [InlineData("1.00", "0.005", "1.01")]
    [InlineData("not money", "1", "1.00")]
    public void MoneyIsStoredWithTwoDecimals(string? stored, string add, string expected)
    {
        if (stored != null) Data.setMoney(stored);
        Data.addMoney(decimal.Parse(add, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, mGame.World.Prefs.GetString(DataManager.KEY_MONEY));
    }

    /// <summary>
    /// setMoney stores the text it is given, while addMoney writes two decimals: "5" stays "5" here
    /// but becomes "5.00" once something is added, even 0.
    /// </summary>
    [Fact]
    public void TheServersBalanceTextIsKeptAsItCame()
    {
        Data.setMoney("5");
        Assert.Equal("5", mGame.World.Prefs.GetString(DataManager.KEY_MONEY));
        Assert.Equal(5m, Data.getMoney());
    }

    [Fact]
    public void MergeMilestonesAreReportedAtOneThreeFiveSevenAndTen()
    {
        for (int i = 0; i < 12; i++) Data.addMergeCount();
        Assert.Equal(12, Data.getMergeCount());
        Assert.Equal(12, Data.getTaskInfo()[0].num);
        // The slice cuts the common start off each recorded call and leaves the milestone. It runs
        // over all calls, so any other report to the host would fail the test as well.
        Assert.Equal(["1", "3", "5", "7", "10"], mHost.Calls.Select(c => c["onEvent new_user_megrge_".Length..]));
    }

    [Fact]
    public void UsingAToolCountsTheToolTaskButWinningOneDoesNot()
    {
        Data.addHammer(-1);
        Data.addMagic(-1);
        Data.addHammer(1);
        Data.addMagic(2);
        // Both tools start at 1: the hammer goes 1 - 1 + 1, the wand 1 - 1 + 2. The two negative
        // changes count for the task at index 2, the gains do not, but all four changes post their
        // event.
        Assert.Equal((1, 2), (Data.getHammer(), Data.getMagic()));
        Assert.Equal(2, Data.getTaskInfo()[2].num);
        Assert.Equal([EventConstant.EVENT_HAMMER_NUM, EventConstant.EVENT_MAGIC_NUM, EventConstant.EVENT_HAMMER_NUM, EventConstant.EVENT_MAGIC_NUM], mEvents);
    }

    [Fact]
    public void TheDailyAllowanceComesBackOnANewDay()
    {
        for (int i = 0; i < 20; i++) Data.addXfNum();
        Assert.Equal(0, Data.GETXfInfo().levelNum);
        mGame.World.Clock.Set(mGame.World.Clock.Now.AddDays(1));
        var info = Data.GETXfInfo();
        Assert.Equal((20, 20, 20260616), (info.totalNum, info.levelNum, info.time));
        // The new day's allowance is worked out on reading; the stored record still has
        // yesterday's 0.
        Assert.Contains("\"levelNum\":0", mGame.World.Prefs.GetString(DataManager.KEY_XF_INFO));
    }

    [Theory]
    [InlineData(DataManager.KEY_XF_INFO, "{broken")]
    [InlineData(DataManager.KEY_XF_INFO, "null")]
    [InlineData(DataManager.KEY_TASK_INFO, "[null,null,null,null,null,null]")]
    [InlineData(DataManager.KEY_TASK_INFO, "{\"type\":1}")]
    [InlineData(DataManager.KEY_TURNTABLE_INFO, "{\"DayInfos\":[null,null,null,null,null,null,null]}")]
    public void ADamagedRecordFallsBackToItsDefault(string key, string text)
    {
        mGame.World.Prefs.SetString(key, text);
        Assert.Equal(20, Data.GETXfInfo().levelNum);
        Assert.Equal(6, Data.getTaskInfo().Count);
        // The writing calls must work from the default too: a sign-in gives 20 fragments and a
        // merge brings the first task to 1.
        Data.sign();
        Assert.Equal(20, Data.getTurntableInfo().currentFragments);
        Data.addMergeCount();
        Assert.Equal(1, Data.getTaskInfo()[0].num);
    }

    [Fact]
    public void CoinsAndTargetAreStoredBeforeTheirEventIsPosted()
    {
        // Starts at -1 so that a handler that was not called fails the test. The handler reads the
        // coins while the event is being posted, so 20 shows they were stored first.
        int seen = -1;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_REFRESH_COIN, () => seen = Data.getCoin());
        Data.addCoin(20);
        Assert.Equal(20, seen);
        Data.setTargetNum(128);
        Assert.Equal(128, Data.getTargetNum());
        Assert.Equal([EventConstant.EVENT_REFRESH_COIN, EventConstant.EVENT_REFRESH_TARGET_NUM], mEvents);
    }
}
