using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Engine.Core;

/// <summary>
/// The running game world: the scene graph, the frame loop and the services every component reaches.
/// One frame (<see cref="Tick"/>) runs in this fixed order:
/// 1. work handed to the main thread; 2. input events; 3. start hooks of components not yet started,
/// in creation order; 4. update hooks; 5. routines; 6. tweens; 7. destructions asked during the frame;
/// 8. the preference store writes itself when it changed. The host draws after the tick.
/// </summary>
public sealed class World
{
    private readonly List<Node> mRoots = new();
    private readonly List<Component> mComponents = new();
    // Subsets of mComponents in the same order, so a frame visits only the components that need it.
    private readonly List<Component> mUnstarted = new();
    private readonly List<Component> mUpdatable = new();
    private bool mUnstartedAdded;
    private readonly List<int> mLive = new();
    private int mLiveVersion = -1;
    private bool mLiveStale = true;
    private int mStartScanVersion = -1;
    private bool mUnstartedChanged;
    private readonly List<Node> mPendingDestroy = new();
    private readonly List<Component> mPendingAwake = new();
    private readonly DrawList mDrawList;
    private int mBuildDepth;
    private bool mComponentsRemoved;

    // The one ambient world, for the singletons' Instance and the code that has no component at
    // hand. It follows the flow of control (threads and tasks started from it inherit it), so worlds
    // run side by side on different threads, as tests do, never see each other.
    private static readonly AsyncLocal<World?> sCurrent = new();

    /// <summary>The world the game code runs in here: set when a world is made and at each of its frames.</summary>
    public static World Current
    {
        get => sCurrent.Value!;
        private set => sCurrent.Value = value;
    }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new ConsoleLog();
        Clock = options.Clock ?? new Clock();
        Random = options.Random ?? new RandomSource(options.Seed);
        Prefs = options.Prefs ?? PreferenceStore.InMemory();
        Platform = options.Platform ?? new HeadlessPlatform();
        Audio = options.Audio ?? new NullAudio();
        Camera = new Camera(options.ScreenWidth, options.ScreenHeight);
        Resources = new ResourceRegistry(this);
        Dispatcher = new MainThreadDispatcher(options.MainThreadId ?? Environment.CurrentManagedThreadId);
        Input = new InputSystem(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new Physics2D(this);
        mDrawList = new DrawList(this);
        Current = this;
    }

    public ILog Log { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; set; }
    public PreferenceStore Prefs { get; set; }
    public IPlatform Platform { get; set; }
    public IAudioBackend Audio { get; set; }
    public Camera Camera { get; }
    public ResourceRegistry Resources { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public InputSystem Input { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public Physics2D Physics { get; }

    /// <summary>The world's registry of services and singletons (<see cref="WorldServices"/>).</summary>
    public WorldServices Services { get; } = new();

    /// <summary>Raised on every press of one of this world's buttons, for sounds and press effects.</summary>
    public event Action<Button>? ButtonPressed;

    internal void RaiseButtonPressed(Button button) => ButtonPressed?.Invoke(button);

    /// <summary>Frames completed so far; the frame being run while inside <see cref="Tick"/>.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the world started (stops while the host pauses time).</summary>
    public double Time { get; private set; }

    /// <summary>
    /// While set, game time stands still (the game is paused): frames still read input and run the
    /// start and update hooks, with no seconds passing, so a component can end the pause; routines,
    /// tweens and the clock wait.
    /// </summary>
    public bool TimeStopped { get; set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<Node> Roots => mRoots;

    /// <summary>
    /// Changes whenever the shape of the scene changes: a node's active flag, parent, place among
    /// its siblings or life, a component added or enabled, a canvas's sorting. What is worked out
    /// from the tree (a node's activity, the drawing order) is kept against it.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        TransformVersion++;
    }

    /// <summary>Counts changes of any node's local transform or parent; world transforms are kept against it.</summary>
    internal long TransformVersion { get; private set; }

    internal void TransformChanged() => TransformVersion++;

    /// <summary>Makes this the world that game code reaches through <see cref="Current"/>.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        if (!ReferenceEquals(sCurrent.Value, this)) Current = this;
        FrameCount++;
        if (TimeStopped) deltaTime = 0;
        DeltaTime = deltaTime;
        Time += deltaTime;
        Clock.Advance(deltaTime);

        Dispatcher.Drain(Log);
        Input.Dispatch();
        RunStartHooks();
        RunUpdateHooks(deltaTime);
        Routines.Step();
        Tweens.Step(deltaTime);
        ProcessDestroyed();
        Prefs.SaveFrame(Log);
    }

    /// <summary>The graphics of the scene in drawing order (nearest canvas order, then hierarchy order).</summary>
    public IReadOnlyList<Graphic> GetDrawList() => mDrawList.Build();

    /// <summary>The topmost raycast target whose rectangle holds a world point, or null.</summary>
    public Graphic? RaycastTop(Vector2 world) => mDrawList.TopAt(world);

    /// <summary>Asks the host to quit after this frame, the way the window's close button does.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every component that the application quits.</summary>
    public void NotifyQuit() => ForEachLive(c => c.OnApplicationQuit());

    /// <summary>Tells every component that the application gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus) => ForEachLive(c => c.OnApplicationFocus(hasFocus));

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void NotifyPause(bool paused) => ForEachLive(c => c.OnApplicationPause(paused));

    /// <summary>First active node with this name, searching the whole scene depth first.</summary>
    public Node? Find(string name)
    {
        foreach (var root in mRoots)
        {
            var found = root.FindInHierarchy(name, activeOnly: true);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every node of the scene, depth first, inactive ones included.</summary>
    public IEnumerable<Node> AllNodes()
    {
        foreach (var root in mRoots.ToArray())
            foreach (var node in root.SelfAndDescendants())
                yield return node;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active node.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed && c.Node.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Creates a node tree with <paramref name="build"/>; creation hooks run once the whole tree exists.</summary>
    public Node Build(Func<Node> build, Node? parent = null)
    {
        mBuildDepth++;
        Node node;
        try
        {
            node = build();
            if (parent != null) node.SetParent(parent);
        }
        finally
        {
            mBuildDepth--;
        }
        if (mBuildDepth == 0) RunPendingAwakes();
        return node;
    }

    internal void AddRoot(Node node)
    {
        if (mRoots.Contains(node)) return;
        mRoots.Add(node);
        HierarchyChanged();
    }

    internal void RemoveRoot(Node node)
    {
        if (mRoots.Remove(node)) HierarchyChanged();
    }

    internal void Register(Component component)
    {
        mComponents.Add(component);
        mUnstarted.Add(component);
        mUnstartedAdded = true;
        if (UpdateHooks.Overrides(component.GetType()))
        {
            mUpdatable.Add(component);
            mLiveStale = true;
        }
        if (component is Collider2D collider) Physics.Add(collider);
        if (mBuildDepth > 0)
        {
            mPendingAwake.Add(component);
            return;
        }
        component.RunAwake();
    }

    internal void ScheduleDestroy(Node node)
    {
        if (node.DestroyScheduled) return;
        node.DestroyScheduled = true;
        mPendingDestroy.Add(node);
    }

    private void RunPendingAwakes()
    {
        // Awakes may build more trees; take the list as it stands and loop until it is empty.
        while (mPendingAwake.Count > 0)
        {
            var batch = mPendingAwake.ToArray();
            mPendingAwake.Clear();
            foreach (var c in batch)
                if (!c.IsDestroyed) c.RunAwake();
        }
    }

    private void RunStartHooks()
    {
        // A component waiting for its node to become active (or itself enabled) can only start
        // after some activity changed: between such changes the list needs no visit.
        if (!mUnstartedAdded && mStartScanVersion == HierarchyVersion) return;
        mUnstartedAdded = false;
        mStartScanVersion = HierarchyVersion;
        // Components created by a start hook are started in the same pass.
        for (int i = 0; i < mUnstarted.Count; i++)
        {
            var c = mUnstarted[i];
            if (c.Started || c.IsDestroyed) { mUnstartedChanged = true; continue; }
            if (!c.Enabled || !c.Node.ActiveInHierarchy) continue;
            c.Started = true;
            mUnstartedChanged = true;
            mLiveStale = true;
            try { c.Start(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.Start: {e}"); }
        }
        if (!mUnstartedChanged) return;
        mUnstartedChanged = false;
        mUnstarted.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void RunUpdateHooks(float deltaTime)
    {
        // Most updatable components sit under closed panels or in pools. Between changes of the
        // scene's shape the pass visits only those that could update (their places in the list).
        int count = mUpdatable.Count;
        int version = HierarchyVersion;
        if (mLiveStale || mLiveVersion != version) FindLive();
        for (int k = 0; k < mLive.Count; k++)
        {
            int i = mLive[k];
            Update(mUpdatable[i], deltaTime);
            if (HierarchyVersion == version && !mLiveStale) continue;
            // An update hook changed the scene: the rest of the pass goes by the whole list.
            for (int j = i + 1; j < count; j++) Update(mUpdatable[j], deltaTime);
            return;
        }
    }

    private void Update(Component c, float deltaTime)
    {
        if (!c.Started || c.IsDestroyed || !c.Enabled || !c.Node.ActiveInHierarchy) return;
        try { c.Update(deltaTime); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.Update: {e}"); }
    }

    private void FindLive()
    {
        mLive.Clear();
        for (int i = 0; i < mUpdatable.Count; i++)
        {
            var c = mUpdatable[i];
            if (c.Started && !c.IsDestroyed && c.Enabled && c.Node.ActiveInHierarchy) mLive.Add(i);
        }
        mLiveVersion = HierarchyVersion;
        mLiveStale = false;
    }

    private void ProcessDestroyed()
    {
        if (mPendingDestroy.Count > 0)
        {
            // Destruction hooks may ask for more destructions; those take effect in this pass too.
            for (int i = 0; i < mPendingDestroy.Count; i++)
                DestroyNow(mPendingDestroy[i]);
            mPendingDestroy.Clear();
        }
        if (mComponentsRemoved)
        {
            mComponents.RemoveAll(static c => c.IsDestroyed);
            mUpdatable.RemoveAll(static c => c.IsDestroyed);
            mLiveStale = true;
            mUnstarted.RemoveAll(static c => c.IsDestroyed);
            Physics.RemoveDestroyed();
            mComponentsRemoved = false;
        }
    }

    private void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        foreach (var n in node.SelfAndDescendants().ToArray())
        {
            foreach (var c in n.Components.ToArray())
            {
                Routines.StopAll(c);
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDestroy: {e}"); }
            }
            n.IsDestroyed = true;
        }
        HierarchyChanged();
        node.SetParent(null);
        RemoveRoot(node);
        mComponentsRemoved = true;
    }

    private void ForEachLive(Action<Component> action)
    {
        foreach (var c in mComponents.ToArray())
        {
            if (c.IsDestroyed) continue;
            try { action(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}: {e}"); }
        }
    }
}

/// <summary>What a world is made with; every service has a default fit for tests.</summary>
public sealed class WorldOptions
{
    public ILog? Log { get; init; }
    public Clock? Clock { get; init; }
    public RandomSource? Random { get; init; }
    public int? Seed { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public IPlatform? Platform { get; init; }
    public IAudioBackend? Audio { get; init; }
    public int ScreenWidth { get; init; } = (int)Camera.ReferenceWidth;
    public int ScreenHeight { get; init; } = (int)Camera.ReferenceHeight;

    /// <summary>The managed id of the thread that will run the frames; the thread that makes the world when not given.</summary>
    public int? MainThreadId { get; init; }
}
