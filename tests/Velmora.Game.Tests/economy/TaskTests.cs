/*
 * Checks the task list: counting, the daily reset, claiming and the buttons that lead elsewhere.
 * Counts go in through DataManager, and the results are read from its task records or from the
 * rows of the opened panel. A record's state goes from 0 to 1 when the target is reached and to 2
 * once claimed. The rows keep a fixed order, so tests address tasks by index.
 */
using Velmora.Game.Tests.Screens;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Screens;

namespace Velmora.Game.Tests.Economy;

public sealed class TaskTests : IDisposable
{
    private readonly ScreenFixture mScreen = new();

    public TaskTests() => mScreen.OpenGame();

    public void Dispose() => mScreen.Dispose();

    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// Presses the task button each time it is called, so the rows reflect the records at that
    /// moment.
    /// </summary>
    private List<Node> Rows()
    {
        mScreen.Click("BtnTask");
        mScreen.Step();
        return mScreen.Node("container").Children.ToList();
    }

    /// <summary>
    /// Joins title, progress and button picture into one string, so a single comparison covers the
    /// count and the state the picture shows.
    /// </summary>
    private static string Show(Node row) =>
        $"{row.Find("content/title")!.GetComponent<Text>()!.Value} {row.Find("content/slider/progress")!.GetComponent<Text>()!.Value} " +
        row.Find("Handle")!.GetComponent<Image>()!.SpritePath;

    [Fact]
    public void AFreshInstallShowsSixRowsAtZeroAndSavesNothing()
    {
        Assert.Equal([
            "今日合成次数达到8次 0/8 img/ic_xrrw_qwc", "领取10次在线红包 0/10 img/ic_xrrw_qwc", "今日使用5个道具 0/5 img/ic_xrrw_qwc",
            "进行5次大转盘 0/5 img/ic_xrrw_qwc", "观看视频20次 0/20 img/ic_xrrw_qwc", "累计获得红包100个 0/100 img/ic_xrrw_qwc",
        ], Rows().Select(Show));
        // Looking at the list must not write a record; the defaults are only shown.
        Assert.False(mScreen.Prefs.HasKey(DataManager.KEY_TASK_INFO));
    }

    [Fact]
    public void ARecordReadAgainIsTheStoredOneNotWhatACallerChangedOrALaterTextReplaced()
    {
        Data.addMergeCount();
        var held = Data.getTaskInfo();
        // Changing a returned record without saving it must not reach the stored count, which
        // stays 1.
        held[0].num = 99;
        Assert.Equal(1, Data.getTaskInfo()[0].num);

        var replaced = Data.getTaskInfo();
        replaced[0].num = 5;
        // Here the stored text itself is replaced. The next count has to start from its 5 and give
        // 6, not go on from a remembered 1.
        mScreen.Prefs.SetString(DataManager.KEY_TASK_INFO, Json.ToJson(replaced));
        Data.addMergeCount();
        Assert.Equal(6, Data.getTaskInfo()[0].num);
    }

    [Fact]
    public void TheDailyTasksStartOverOnANewDayAndTheLifetimeOnesDoNot()
    {
        for (int i = 0; i < 8; i++) Data.addMergeCount();
        Data.addRedBag();
        Assert.Equal("今日合成次数达到8次 8/8 img/ic_xrrw_lq", Show(Rows()[0]));
        mScreen.Click("BtnClose");

        mScreen.World.Clock.Set(mScreen.World.Clock.Now.AddDays(1));
        var tasks = Data.getTaskInfo();
        // The merge task is daily and falls from 8 to 0, while the packet task keeps its 1. The
        // daily record also takes the new day's number.
        Assert.Equal([(0, 0), (1, 0)], tasks.Take(2).Select(t => (t.num, t.state)));
        Assert.Equal(DayNumber.Of(mScreen.World.Clock.Now), tasks[0].time);
    }

    [Fact]
    public void ToolUsesAndVideosCountWhereverTheyHappen()
    {
        var host = mScreen.Device;
        Data.addHammer(-1);
        Data.addHammer(-1);
        // Gaining a hammer is no use of one: two hammers and three magics make the 5 that complete
        // the task.
        Data.addHammer(1);
        for (int i = 0; i < 3; i++) Data.addMagic(-1);
        host.Events.Clear();
        for (int i = 0; i < 21; i++) Data.addVideo();
        var tasks = Data.getTaskInfo();
        Assert.Equal((5, 1, 21), (tasks[2].num, tasks[2].state, tasks[4].num));
        // Each threshold is reported once on the way to 21 videos, not again for every video after
        // it.
        Assert.Equal(["adRVshow_over5", "adRVshow_over10", "adRVshow_over20"], host.Events);
    }

    [Fact]
    public void AClaimPaysOneRedPacketOnce()
    {
        for (int i = 0; i < 10; i++) Data.addRedBag();
        // Read before the claim, because the amount depends on the balance, which the claim
        // raises.
        decimal value = RewardManager.Instance.getRewardValue().money;
        var handle = Rows()[1].Find("Handle")!;

        mScreen.Game.Click(handle);
        Assert.Equal(value, Data.getMoney());
        Assert.Equal("领取10次在线红包 10/10 img/ic_xrrw_ylq", Show(Rows()[1]));
        Assert.Equal(2, Data.getTaskInfo()[1].state);
        Assert.IsType<TaskPanel>(mScreen.Top);

        mScreen.Run(1);
        // The same button pressed again after the claim: neither the balance nor the credits may
        // change.
        mScreen.Game.Click(handle);
        Assert.Equal(value, Data.getMoney());
        Assert.Single(mScreen.Credits());
    }

    [Theory]
    [InlineData(3, typeof(TurntablePanel), false)]
    [InlineData(0, typeof(GameScenes), true)]
    [InlineData(4, typeof(GameScenes), true)]
    public void TheGoActionsLeadToTheWheelOrBackToTheBoard(int row, Type top, bool resumes)
    {
        var handle = Rows()[row].Find("Handle")!;
        var pauses = mScreen.Pauses();
        mScreen.Game.Click(handle);
        mScreen.Step();
        Assert.IsType(top, mScreen.Top);
        // Going to the wheel keeps the board paused, with no entry. Going back to the board gives
        // one resume and returns the money button's sorting order from 101 to 51.
        Assert.Equal(resumes ? [false] : [], pauses);
        Assert.Equal(resumes ? 51 : 101, mScreen.Node("BtnMoney").GetComponent<Canvas>()!.SortingOrder);
    }
}
