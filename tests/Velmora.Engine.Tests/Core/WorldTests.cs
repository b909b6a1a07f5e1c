/*
 * Drives a headless world frame by frame and checks the order of work inside a frame, when nodes
 * and components start, update and go, how transforms and activity pass down the hierarchy, and
 * how time, posted work and random numbers behave. Many tests attach Probe components that write
 * tagged lines such as "stage.start@1" to the shared mJournal, where the number is the frame, and
 * then compare the whole journal. The order of set-up calls matters there, since hooks run in
 * creation order and awake lines are written as soon as a component is added.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Core;

/// <summary>The frame loop, the life of nodes and components, the main-thread dispatcher, clock and random source.</summary>
public class WorldTests
{
    private readonly EngineFixture mF = new();
    private readonly List<string> mJournal = new();

    /// <summary>
    /// Journal and Tag are set before AddComponent, because adding the probe already writes its
    /// "awake" line. Adding a bare Probe and filling it in afterwards would lose that line.
    /// </summary>
    private Probe AddProbe(Node node, string tag) => (Probe)node.AddComponent(new Probe { Journal = mJournal, Tag = tag });

    /// <summary>
    /// One piece of work is prepared for each stage and a single frame is run, so the journal shows
    /// the order of the stages. Swapping two stages in the loop breaks this test first.
    /// </summary>
    [Fact]
    public void AFrameRunsItsStagesInTheFixedOrder()
    {
        using var folder = new TempFolder();
        var prefs = PreferenceStore.Open(folder.File("prefs.json"), new MemoryLog());
        mF.World.Prefs = prefs;

        mF.World.Dispatcher.Post(() => mJournal.Add("main-thread work"));
        var pad = mF.ImageNode("pad");
        pad.AddComponent<EventTrigger>().Triggers.Add(new(EventTriggerType.PointerDown, _ => mJournal.Add("input")));
        mF.World.Input.PointerDown(mF.Screen(0, 0));
        var stage = AddProbe(mF.Node("stage"), "stage");
        stage.OnUpdate = _ => mJournal.Add("update");
        stage.StartRoutine(Deferred());
        // A tween of zero length still waits for the tween stage of the next frame to complete.
        Tweens.Float(0, 1, 0, _ => { }).OnComplete(() => mJournal.Add("tween"));
        var doomed = mF.Node("doomed");
        // The value is written from a destruction hook, the last work of the frame that can still
        // change the store. It reaches the disk only if the store is written after the
        // destructions.
        AddProbe(doomed, "doomed").OnDestroyed = p => p.World.Prefs.SetInt("saved", 1);
        doomed.Destroy();
        // Drops the awake lines of the set-up, so that the journal holds just what the frame does.
        mJournal.Clear();

        mF.Step();

        Assert.Equal(["main-thread work", "input", "stage.start@1", "doomed.start@1", "update", "routine", "tween", "doomed.destroy@1"],
            mJournal);
        // The store wrote itself after the destructions of the frame.
        Assert.False(prefs.IsDirty);
        // A second store opened on the same path proves that the value is in the file and not
        // merely in memory.
        Assert.Equal(1, PreferenceStore.Open(prefs.Path!, new MemoryLog()).GetInt("saved"));

        IEnumerator Deferred()
        {
            yield return null;
            mJournal.Add("routine");
        }
    }

    /// <summary>
    /// Stopped time still gives frames: hooks run with a DeltaTime of 0 and keys are read, while
    /// game time, the tween and the virtual clock stay where they were.
    /// </summary>
    [Fact]
    public void WhileTimeIsStoppedInputAndHooksRunButNoTimePassesForRoutinesTweensOrTheClock()
    {
        var stage = AddProbe(mF.Node("stage"), "stage");
        stage.OnUpdate = p => mJournal.Add($"update {p.World.DeltaTime} key {p.World.Input.WasPressed(Key.P)}");
        stage.StartRoutine(Later());
        float value = 0;
        Tweens.Float(0, 1, 0.5f, v => value = v);
        var clock = mF.World.Clock.Now;
        mF.World.TimeStopped = true;
        mJournal.Clear();

        mF.World.Input.KeyDown(Key.P);
        mF.Step(60);

        Assert.Equal((0d, 0f, clock), (mF.World.Time, value, mF.World.Clock.Now));
        // The key counts as pressed in the first of the 60 frames and not in the others, so
        // Distinct folds the 60 lines into two.
        Assert.Equal(["update 0 key True", "update 0 key False"], mJournal.Where(l => l.StartsWith("update", StringComparison.Ordinal)).Distinct());
        // With time stopped no number of frames adds up to a second, so the host refuses instead
        // of looping.
        Assert.Throws<InvalidOperationException>(() => mF.Host.RunSeconds(1));
        mF.World.TimeStopped = false;
        // One second is enough for both the 0.5 s tween and the 0.5 s wait of the routine.
        mF.Host.RunSeconds(1);
        Assert.Equal(1f, value);
        Assert.Contains("routine", mJournal);

        IEnumerator Later()
        {
            yield return Wait.Seconds(0.5);
            mJournal.Add("routine");
        }
    }

    /// <summary>
    /// In frame 3 the maker's update starts a routine, which runs to its yield at once, and then
    /// adds a component. Both go on in frame 4, where start hooks come before routines, so a
    /// resumed routine finds the new component started.
    /// </summary>
    [Fact]
    public void AComponentMadeDuringAFrameStartsBeforeARoutineDeferredByOneFrame()
    {
        Probe? late = null;
        var maker = AddProbe(mF.Node("maker"), "maker");
        maker.OnUpdate = p =>
        {
            if (mF.Frame != 3) return;
            p.StartRoutine(Deferred());
            late = AddProbe(mF.Node("late"), "late");
        };

        mF.Step(3);
        // The component was added after the start pass of frame 3, so it has had no update yet.
        Assert.Equal(0, late!.Updates);
        mF.Step();

        Assert.Equal(["maker.awake", "maker.start@1", "routine.first@3", "late.awake", "late.start@4", "routine.resumed@4"], mJournal);
        Assert.Equal(1, late.Updates);

        IEnumerator Deferred()
        {
            mJournal.Add($"routine.first@{mF.Frame}");
            yield return null;
            mJournal.Add($"routine.resumed@{mF.Frame}");
        }
    }

    /// <summary>
    /// The third probe is made while the first one starts, and joins the end of the pass: it starts
    /// after the second but still in frame 1.
    /// </summary>
    [Fact]
    public void StartHooksRunInCreationOrderAndAHookMadeByAStartHookRunsInTheSamePass()
    {
        var first = AddProbe(mF.Node("first"), "first");
        AddProbe(mF.Node("second"), "second");
        first.OnStart = _ => AddProbe(mF.Node("child of start"), "third");

        mF.Step();

        Assert.Equal(["first.awake", "second.awake", "first.start@1", "third.awake", "second.start@1", "third.start@1"], mJournal);
    }

    /// <summary>
    /// Destroy only marks a node. During frame 2 the marked nodes are still whole and can be found;
    /// at its end the hooks run, parent before child, and the nodes leave the world and their
    /// parents.
    /// </summary>
    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrameAndRunsTheDestructionHooks()
    {
        var doomed = mF.Node("doomed");
        var doomedProbe = AddProbe(doomed, "doomed");
        AddProbe(mF.Node("leaf", doomed), "leaf");
        var keeper = mF.Node("keeper");
        var twig = mF.Node("twig", keeper);
        AddProbe(twig, "twig");
        var seenDuringFrame = new List<bool>();
        var killer = AddProbe(mF.Node("killer"), "killer");
        killer.OnUpdate = _ =>
        {
            if (mF.Frame != 2) return;
            doomed.Destroy();
            // A second call in the same frame must not run the hook twice; the journal has one
            // "doomed.destroy@2".
            doomed.Destroy();
            twig.Destroy();
        };
        // Updated after the killer, in the same frame: nothing has gone yet.
        AddProbe(mF.Node("witness"), "witness").OnUpdate = _ =>
        {
            if (mF.Frame == 2) seenDuringFrame.AddRange([doomed.IsDestroyed, doomedProbe.IsDestroyed, mF.World.Find("leaf") == null]);
        };
        mF.Step(2);

        Assert.Equal([false, false, false], seenDuringFrame);
        Assert.Equal(["doomed.destroy@2", "leaf.destroy@2", "twig.destroy@2"], mJournal.Where(l => l.Contains("destroy")));
        Assert.True(doomed.IsDestroyed);
        Assert.True(doomedProbe.IsDestroyed);
        Assert.DoesNotContain(doomed, mF.World.Roots);
        Assert.Null(mF.World.Find("leaf"));
        Assert.Null(doomed.GetComponent<Probe>());
        Assert.Empty(keeper.Children);

        // The caller may still hold a destroyed component, but it gets no more updates.
        int updates = doomedProbe.Updates;
        mF.Step();
        Assert.Equal(updates, doomedProbe.Updates);
    }

    /// <summary>
    /// Three ways to be inactive are tried: a switched-off parent, a disabled component, and a
    /// place below a switched-off shelf that the node then leaves. Awake runs in all three at once,
    /// but start and update wait until frame 4, the first one after the change.
    /// </summary>
    [Theory]
    [InlineData("node")]
    [InlineData("enabled")]
    [InlineData("moved")]
    public void AComponentThatIsNotActiveGetsNoHooksUntilItIs(string how)
    {
        var parent = mF.Node("parent");
        var shelf = mF.Node("shelf");
        shelf.SetActive(false);
        var probe = AddProbe(mF.Node("child", how == "moved" ? shelf : parent), "child");
        if (how == "node") parent.SetActive(false);
        if (how == "enabled") probe.Enabled = false;

        mF.Step(3);
        Assert.False(probe.Started);
        Assert.Equal(0, probe.Updates);

        if (how == "node") parent.SetActive(true);
        if (how == "enabled") probe.Enabled = true;
        if (how == "moved") probe.Node.SetParent(parent);
        mF.Step();

        Assert.Equal(["child.awake", "child.start@4"], mJournal);
        Assert.Equal(1, probe.Updates);
    }

    /// <summary>
    /// Activity is looked at when a component's turn comes, not at the start of the update pass.
    /// Switched on by an earlier component, the later one gets its update in that very frame;
    /// switched off, it loses it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnUpdateHookThatSwitchesALaterComponentDecidesItsUpdateInTheSameFrame(bool activeBefore, bool activeAfter)
    {
        var switcher = AddProbe(mF.Node("switcher"), "switcher");
        var later = AddProbe(mF.Node("later"), "later");
        // Gets the start hooks over with, so the later frames differ in updates alone.
        mF.Step();
        later.Node.SetActive(activeBefore);
        mF.Step();
        int before = later.Updates;

        switcher.OnUpdate = _ => later.Node.SetActive(activeAfter);
        mF.Step();

        Assert.Equal(before + (activeAfter ? 1 : 0), later.Updates);
    }

    [Fact]
    public void ActivityInTheHierarchyFollowsEveryChangeAboveANode()
    {
        var top = mF.Node("top");
        var middle = mF.Node("middle", top);
        var leaf = mF.Node("leaf", middle);
        var shelf = mF.Node("shelf");
        // The steps build on one another, and each states what the leaf must answer after it.
        // Putting middle under the inactive shelf turns the leaf off without touching the leaf
        // itself, and moving the leaf to the root frees it from whatever stands above.
        var steps = new (Action Change, bool Active)[]
        {
            (() => { }, true),
            (() => top.SetActive(false), false),
            (() => top.SetActive(true), true),
            (() => shelf.SetActive(false), true),
            (() => middle.SetParent(shelf), false),
            (() => shelf.SetActive(true), true),
            (() => leaf.SetParent(null), true),
            (() => leaf.SetActive(false), false),
            (() => leaf.SetActive(true), true),
            (() => { leaf.Destroy(); mF.Step(); }, false),
        };
        foreach (var (change, active) in steps)
        {
            change();
            Assert.Equal(active, leaf.ActiveInHierarchy);
        }
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadRunsInOrderOnTheMainThreadAtTheNextFrame()
    {
        var dispatcher = mF.World.Dispatcher;
        var ran = new List<(int Value, int Thread)>();
        await Task.Run(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A copy for each turn of the loop: the lambdas would otherwise share i and all
                // record 100.
                int value = i;
                dispatcher.Post(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        Assert.Empty(ran);

        mF.Step();
        // Nothing is awaited between Step and this line, so this is the thread that ran the frame.
        int frameThread = Environment.CurrentManagedThreadId;

        Assert.True(dispatcher.IsMainThread);
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(frameThread, r.Thread));
    }

    [Fact]
    public void AWorldMadeOnAWorkerForTheFrameThreadKnowsThatThreadBeforeItsFirstFrame()
    {
        int frameThread = Environment.CurrentManagedThreadId;
        World? world = null;
        // Starts as true, so the check below passes only if the worker really wrote false.
        bool mainOnWorker = true;
        var worker = new Thread(() =>
        {
            world = new World(new WorldOptions { Log = new MemoryLog(), MainThreadId = frameThread });
            mainOnWorker = world.Dispatcher.IsMainThread;
        });
        worker.Start();
        // Joining first makes sure that the worker has set both variables before they are read
        // here.
        worker.Join();

        Assert.False(mainOnWorker);
        Assert.True(world!.Dispatcher.IsMainThread);
        // Without a named thread, the thread that makes the world is taken for the frames' (tests, headless runs).
        Assert.True(mF.World.Dispatcher.IsMainThread);
    }

    /// <summary>
    /// A frame takes on the work that was waiting when it began. If it also took what that work
    /// posts, an action that posts itself again would keep the frame from ending.
    /// </summary>
    [Fact]
    public void WorkPostedByPostedWorkWaitsForTheNextFrame()
    {
        var dispatcher = mF.World.Dispatcher;
        dispatcher.Post(() =>
        {
            mJournal.Add($"first@{mF.Frame}");
            dispatcher.Post(() => mJournal.Add($"second@{mF.Frame}"));
        });

        mF.Step();
        Assert.Equal(["first@1"], mJournal);
        mF.Step();
        Assert.Equal(["first@1", "second@2"], mJournal);
    }

    /// <summary>
    /// An exception in one posted action goes to the error log and stops neither the frame nor the
    /// actions behind it.
    /// </summary>
    [Fact]
    public void FailingWorkIsLoggedAndTheRestStillRuns()
    {
        mF.World.Dispatcher.Post(() => throw new InvalidOperationException("boom"));
        mF.World.Dispatcher.Post(() => mJournal.Add("after"));

        mF.Step();

        Assert.Equal(["after"], mJournal);
        Assert.Contains(mF.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void WorldTransformsFollowTheParents()
    {
        var parent = mF.Node("parent", x: 100, y: 50);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotationZ = 90;
        var child = mF.Node("child", parent, x: 10);
        child.LocalScale = new Vector3(3, 3, 1);
        child.LocalRotationZ = 15;

        // The child's local (10, 0) is scaled by 2 to (20, 0), turned by 90 degrees to (0, 20) and
        // moved by (100, 50), which gives (100, 70).
        AssertNear(new Vector3(100, 70, 0), child.Position);
        Assert.Equal(new Vector3(6, 6, 1), child.LossyScale);
        Assert.Equal(105, child.RotationZ);

        child.Position = new Vector3(0, 0, 0);
        AssertNear(Vector3.Zero, child.Position);
        // Setting the world position works backwards: the offset (-100, -50) turned by -90 degrees
        // is (-50, 100), and halved it is (-25, 50).
        AssertNear(new Vector3(-25, 50, 0), child.LocalPosition);

        var elsewhere = mF.Node("elsewhere", x: -300, y: 200);
        child.Position = new Vector3(40, 40, 0);
        child.SetParent(elsewhere, worldPositionStays: true);
        AssertNear(new Vector3(40, 40, 0), child.Position);
        // The new parent has scale 1, so to keep its size in the world the child must take over
        // the factor 2 of the old one.
        Assert.Equal(new Vector3(6, 6, 1), child.LossyScale);

        child.SetParent(null);
        Assert.Contains(child, mF.World.Roots);
        Assert.Empty(elsewhere.Children);
        Assert.Throws<InvalidOperationException>(() => elsewhere.SetParent(elsewhere));
    }

    /// <summary>
    /// Compares the world position and scale with values worked out by hand from the parents, after
    /// moves, scalings, turns and changes of parent at several levels.
    /// </summary>
    [Fact]
    public void AWorldTransformAskedAgainFollowsEveryChangeAboveTheNode()
    {
        var top = mF.Node("top", x: 10, y: 20);
        var middle = mF.Node("middle", top, x: 5);
        var leaf = mF.Node("leaf", middle, x: 1, y: 2);
        var shelf = mF.Node("shelf", x: -50);
        var steps = new Action[]
        {
            () => { },
            () => top.LocalPosition = new Vector3(30, 40, 0),
            () => top.LocalScale = new Vector3(2, 3, 1),
            () => middle.LocalRotationZ = 90,
            () => leaf.LocalPosition = new Vector3(7, 0, 0),
            () => middle.SetParent(shelf),
            () => shelf.LocalScale = new Vector3(0.5f, 0.5f, 1),
            () => leaf.SetParent(null),
            () => leaf.SetParent(top),
        };
        foreach (var change in steps)
        {
            // Asked before the change on purpose: if the node keeps the answers, they are now in
            // place and would show up as stale afterwards.
            _ = leaf.Position;
            _ = leaf.LossyScale;
            change();
            // What the transforms give when worked out from the parents anew, nothing kept.
            var parent = leaf.Parent;
            var position = parent == null ? leaf.LocalPosition : parent.TransformPoint(leaf.LocalPosition);
            var scale = leaf.LocalScale;
            // Multiplies from the leaf upwards. The comparison is exact, so the order of the
            // factors matters for rounding.
            for (var p = parent; p != null; p = p.Parent) scale *= p.LocalScale;
            Assert.Equal(position, leaf.Position);
            Assert.Equal(scale, leaf.LossyScale);
        }
    }

    [Fact]
    public void NodesAreFoundByPathAndNameAndActiveOnlyUnderActiveAncestors()
    {
        var root = mF.Node("root");
        var content = mF.Node("content", root);
        var title = mF.Node("title", content);

        Assert.Same(title, root.Find("content/title"));
        Assert.Null(root.Find("content/missing"));
        Assert.Same(title, mF.World.Find("title"));

        root.SetActive(false);
        Assert.True(title.ActiveSelf);
        Assert.False(title.ActiveInHierarchy);
        // The world's search passes over nodes below an inactive ancestor, while FindInHierarchy
        // on the root still reaches them.
        Assert.Null(mF.World.Find("title"));
        Assert.Same(title, root.FindInHierarchy("title"));
    }

    [Fact]
    public void TheVirtualClockAndGameTimeMoveOnlyWithTheFrames()
    {
        var start = mF.World.Clock.Now;
        // 0.5 has an exact float value, so four frames add up to exactly 2 and need no tolerance.
        mF.Host.FrameSeconds = 0.5f;

        mF.Step(4);

        Assert.True(mF.World.Clock.IsVirtual);
        Assert.Equal(start.AddSeconds(2), mF.World.Clock.Now);
        Assert.Equal(2, mF.World.Time);
        Assert.Equal(0.5f, mF.World.DeltaTime);
        Assert.Equal(4, mF.World.FrameCount);
    }

    [Fact]
    public void ASeededRandomSourceRepeatsItselfWithinItsBounds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var first = Enumerable.Range(0, 200).Select(_ => a.Range(3, 7)).ToList();

        Assert.Equal(first, Enumerable.Range(0, 200).Select(_ => b.Range(3, 7)));
        // The upper bound is left out: Range(3, 7) gives 3 to 6, and 200 draws reach all four.
        Assert.Equal([3, 4, 5, 6], first.Distinct().Order());
        // An empty range gives its lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 5));
    }

    /// <summary>
    /// Turns go through sine and cosine, which leave small float errors, so points closer than
    /// 0.001 count as equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
