/*
 * Covers the small helpers around the frame loop: log lines, work handed to the main thread,
 * deferred actions, the stored sound flags, number shortening and component singletons. Each test
 * gets its own GameFixture, and frames pass only when the test steps the host, so a test can tell
 * exactly in which frame an action ran. Most results are read from a list the actions fill or from
 * the fixture's log.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Frame;

public class FrameHelperTests
{
    private readonly GameFixture mGame = new();

    /// <summary>
    /// The value 7 has no name in the enum, so it prints as its number, and it takes the same
    /// colour as BUG.
    /// </summary>
    [Theory]
    [InlineData(LOG_TYPE.TAG, "<color=#0000FF>------------TAG------------hello</color>")]
    [InlineData(LOG_TYPE.HTTP, "<color=#FAA111>------------HTTP------------hello</color>")]
    [InlineData(LOG_TYPE.ADS, "<color=#FF0099>------------ADS------------hello</color>")]
    [InlineData(LOG_TYPE.Event, "<color=#99FF99>------------Event------------hello</color>")]
    [InlineData(LOG_TYPE.BUG, "<color=#FF0000>------------BUG------------hello</color>")]
    [InlineData((LOG_TYPE)7, "<color=#FF0000>------------7------------hello</color>")]
    public void LogLinesCarryTheColourTagAndCategory(LOG_TYPE type, string expected)
    {
        LogUtil.D("hello", type);
        Assert.Equal([expected], mGame.Log.Infos);
    }

    [Fact]
    public void TaggedAndErrorLinesAndTheSwitch()
    {
        LogUtil.D("AdManager", "load", LOG_TYPE.TAG);
        LogUtil.E("broken");
        Assert.Equal(["<color=#0000FF>------------TAG------------Tag:AdManager>>>>>load</color>"], mGame.Log.Infos);
        Assert.Equal(["log>>>>>>:broken"], mGame.Log.Errors);

        mGame.Log.Clear();
        // With the switch off, both D and E are silent, but the event bus warning still arrives:
        // it does not depend on this switch.
        GameConfig.Instance.isLogDebug = false;
        LogUtil.D("quiet");
        LogUtil.E("quiet");
        EventBus.Instance.UnRegisterEvent("none", () => { });
        Assert.Equal(["没有相应的事件需要移除"], mGame.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void RunOnMainThreadRunsAtOnceOnTheMainThreadAndOnePerFrameFromOthers()
    {
        var order = new List<int>();
        var threads = ThreadManager.Instance;
        // Called on the main thread, the action has run before the call returns.
        threads.runOnMainThread(() => order.Add(0));
        Assert.Equal([0], order);

        var worker = new Thread(() =>
        {
            // Each action needs its own copy of i; the lambdas would otherwise share the loop
            // variable and all add its final value, 4.
            for (int i = 1; i <= 3; i++) { int n = i; threads.runOnMainThread(() => order.Add(n)); }
        });
        worker.Start();
        // Joining first means all three actions are queued before the frame runs, so one step must
        // take just the first and two more steps the others.
        worker.Join();
        mGame.Step();
        Assert.Equal([0, 1], order);
        mGame.Step(2);
        Assert.Equal([0, 1, 2, 3], order);
    }

    [Fact]
    public void AGameBuiltOnAWorkerRunsMainThreadWorkOnTheFrameThread()
    {
        // The window builds the game on a worker while it opens; the frames run on this thread.
        int frameThread = Environment.CurrentManagedThreadId;
        var order = new List<string>();
        HeadlessHost? host = null;
        ThreadManager? threads = null;
        var worker = new Thread(() =>
        {
            // The main thread is named explicitly as the test's thread. The worker that builds the
            // host therefore counts as another thread, and its action waits for a step.
            host = new HeadlessHost(new WorldOptions { Log = new MemoryLog(), MainThreadId = frameThread });
            threads = ThreadManager.Instance;
            threads.runOnMainThread(() => order.Add("from the worker"));
        });
        worker.Start();
        worker.Join();
        Assert.Empty(order);

        // Runs at once and so overtakes the action queued earlier by the worker.
        threads!.runOnMainThread(() => order.Add("on the frame thread"));
        Assert.Equal(["on the frame thread"], order);
        host!.Step();
        Assert.Equal(["on the frame thread", "from the worker"], order);
    }

    [Fact]
    public void RunNextFrameRunsBothActionsOfAFrameInTheNextOne()
    {
        var ran = new List<string>();
        MonoHelper.Instance.runNexFrame(() => ran.Add("a"));
        MonoHelper.Instance.runNexFrame(() => ran.Add("b"));
        Assert.Empty(ran);
        // One step runs both actions, unlike runOnMainThread, which takes one queued action per
        // frame.
        mGame.Step();
        Assert.Equal(["a", "b"], ran);
    }

    [Fact]
    public void DeferredWorkRunsWhenDueUnlessItsHandleStoppedIt()
    {
        var ran = new List<string>();
        var kept = MonoHelper.Instance.runAfter(0.5, () => ran.Add("after"));
        // Stopped before any frame has passed, so neither this action nor the next may ever show
        // up in the list.
        MonoHelper.Instance.runNexFrame(() => ran.Add("cancelled")).Stop();
        MonoHelper.Instance.runAfter(0.5, () => ran.Add("cancelled later")).Stop();

        mGame.Step();
        Assert.Empty(ran);
        mGame.Host.RunSeconds(0.5);
        Assert.Equal(["after"], ran);
        Assert.True(kept.IsDone);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void StoredSoundFlagsReadInverted(int? stored, bool muted)
    {
        // With null nothing is stored, and the missing key reads as not muted.
        if (stored.HasValue)
        {
            mGame.World.Prefs.SetInt(GameConfig.KEY_MUSIC_MUTE, stored.Value);
            mGame.World.Prefs.SetInt(GameConfig.KEY_AUDIO_MUTE, stored.Value);
        }
        // Only a stored 0 means muted; 1 and even 2 mean sound on. Writing follows the same
        // inversion: true stores 0 and false stores 1.
        Assert.Equal(muted, GameConfig.Instance.isMusicMute);
        Assert.Equal(muted, GameConfig.Instance.isAudioMute);
        GameConfig.Instance.isAudioMute = true;
        Assert.Equal(0, mGame.World.Prefs.GetInt(GameConfig.KEY_AUDIO_MUTE));
        GameConfig.Instance.isAudioMute = false;
        Assert.Equal(1, mGame.World.Prefs.GetInt(GameConfig.KEY_AUDIO_MUTE));
    }

    /// <summary>
    /// Values up to 4096 are shown in full; above that they are divided by 1024 and cut, not
    /// rounded: 6000 / 1024 is 5.86 and gives 5K, 1048575 gives 1023K. From 1048576, which is 1024
    /// squared, the unit is M.
    /// </summary>
    [Theory]
    [InlineData(2, "2")]
    [InlineData(4096, "4096")]
    [InlineData(4097, "4K")]
    [InlineData(6000, "5K")]
    [InlineData(8192, "8K")]
    [InlineData(1048575, "1023K")]
    [InlineData(1048576, "1M")]
    [InlineData(3145728, "3M")]
    public void LargeNumbersAreShortened(int value, string text) => Assert.Equal(text, NumShowUtil.handleValue(value));

    [Fact]
    public void MonoSingletonFindsThePlacedComponentOrMakesOne()
    {
        // The node is called "config", so the singleton is found by its component type and not by
        // the node's name.
        var placed = new Node("config").AddComponent<GameConfig>();
        Assert.Same(placed, GameConfig.Instance);
        placed.Node.Destroy();
        // The step lets the destruction take effect before Instance is asked again; the
        // replacement sits on a node named after its type.
        mGame.Step();
        var made = GameConfig.Instance;
        Assert.NotSame(placed, made);
        Assert.Equal("GameConfig", made.Node.Name);
    }
}
