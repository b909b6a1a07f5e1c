using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Resources;
using Velmora.Engine.Storage;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

/// <summary>
/// The real board on the headless host: resources registered, stand-in panels for the loss and the
/// red packet, the layout under the root canvas. Set preferences or place blocks, then <see cref="Open"/>.
/// </summary>
public sealed class BoardFixture
{
    public const float Frame = HeadlessHost.DefaultFrame;

    public BoardFixture(RandomSource? random = null)
    {
        Game = new GameFixture(random: random);
        BoardResources.Register(World.Resources);
        SoundBank.Register(World.Resources);
        StandInPanel.Register(World.Resources, nameof(PanelName.LosePanel));
        StandInPanel.Register(World.Resources, nameof(PanelName.RedBagPanel));
    }

    public GameFixture Game { get; }
    public World World => Game.World;
    public HeadlessHost Host => Game.Host;
    public MemoryLog Log => Game.Log;
    public PreferenceStore Prefs => World.Prefs;
    public NullAudio Audio => (NullAudio)World.Audio;
    public Node Container { get; private set; } = null!;
    public Node Board { get; private set; } = null!;
    public GamePanel Panel { get; private set; } = null!;

    public Block Current => Panel.mCurrentShockBlock!;

    /// <summary>The name of the panel on top, or null when the board is uncovered.</summary>
    public string? TopPanel => UIManager.Instance.TopView is { } v && v.GetLayerType() == LayerType.PANEL ? v.Node.Name : null;

    /// <summary>Builds the board (it reads the stored configuration now); call <see cref="Open"/> to run its first frame.</summary>
    public BoardFixture Build()
    {
        Container = BoardLayout.Build(Game.Canvas);
        Board = Container.Find("GamePanel")!;
        Panel = Board.GetComponent<GamePanel>()!;
        return this;
    }

    /// <summary>Builds (when not yet built) and runs the first frame: restore, then the first block.</summary>
    public BoardFixture Open()
    {
        if (Panel == null) Build();
        Game.Step();
        return this;
    }

    public Block Put(int column, int row, int num, bool coin = false)
    {
        if (Panel == null) Build();
        return Panel!.putBlock(column, row, num, coin);
    }

    /// <summary>The blocks standing on the board, without the falling one.</summary>
    public List<Block> Settled() =>
        Panel.activeBlocks().Where(b => !b.isHide && !(b == Panel.mCurrentShockBlock && b.isDown)).ToList();

    /// <summary>The settled board as "row,column=number" entries in cell order, coins marked with "$".</summary>
    public string Cells() => string.Join(" ", Settled().OrderBy(b => b.row).ThenBy(b => b.column)
        .Select(b => $"{b.row},{b.column}={b.mNum}{(b.hasCoin ? "$" : "")}"));

    public void Step(int frames = 1) => Game.Step(frames);

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, double maxSeconds = 30) =>
        Assert.True(Host.RunUntil(condition, maxSeconds), "the board did not get there in time");

    /// <summary>Runs until a block falls slowly (the turn has begun: the rest of the board is still) or a panel opens.</summary>
    public void RunUntilNextTurn(double maxSeconds = 30) =>
        RunUntil(() => TopPanel != null || IsAiming, maxSeconds);

    /// <summary>The current block is in its slow fall, steerable.</summary>
    public bool IsAiming => Panel.mCurrentShockBlock is { isDown: true, isMoveSlow: true } b && b.Node.ActiveSelf;

    /// <summary>Drops the falling block with a tap on the board and waits for the next turn.</summary>
    public void TapAndSettle()
    {
        Tap();
        RunUntilNextTurn();
    }

    /// <summary>A tap at the board's centre, handled in the next frame.</summary>
    public void Tap()
    {
        Host.TapWorld(WorldOf(2, 3));
        Step();
    }

    /// <summary>Screen position of the centre of a cell.</summary>
    public Vector2 ScreenOf(int column, int row) => World.Camera.WorldToScreen(WorldOf(column, row));

    public Vector2 WorldOf(int column, int row)
    {
        var p = Board.TransformPoint(new Vector3(GamePanel.initX[column], GamePanel.initY[row], 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press, drag through the given screen points, and (optionally) release, all handled in the next frame.</summary>
    public void Drag(Vector2 from, IEnumerable<Vector2> path, bool release = true)
    {
        World.Input.PointerDown(from);
        var last = from;
        foreach (var p in path)
        {
            World.Input.PointerMove(p);
            last = p;
        }
        if (release) World.Input.PointerUp(last);
        Step();
    }

    /// <summary>Sets the number of the falling block (tests choose what falls).</summary>
    public void SetCurrent(int num)
    {
        Current.mNum = num;
        Current.setUI();
    }

    /// <summary>Takes a tool up with the board's own steps and puts it away again, leaving a still board without a falling block.</summary>
    public void ClearFallingBlock()
    {
        Panel.takeUpTool();
        Panel.putAwayTool();
    }

    public int Count(string sound) => Audio.Played.Count(p => p.Clip == sound);
}

/// <summary>A panel that does nothing: the real lose and red-packet panels are built elsewhere.</summary>
public sealed class StandInPanel : View
{
    public static void Register(ResourceRegistry resources, string name) =>
        resources.RegisterTemplate("Panel/" + name, () =>
        {
            var node = new Node(name);
            node.AddComponent<StandInPanel>();
            return node;
        });

    public override void OnStart() { }
    public override void OnDataInit(object param) { }
    public override void OnCacheShow() { }
    public override void OnResume() { }
    public override void OnPause() { }
    public override void OnStop() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}

/// <summary>A random source that answers draws of the next number from a script (then repeats its last value).</summary>
public sealed class ScriptedRandom : RandomSource
{
    private readonly Queue<int> mScript;
    private int mLast;

    public ScriptedRandom(params int[] script) : base(1)
    {
        mScript = new Queue<int>(script);
        mLast = script.Length > 0 ? script[^1] : 0;
    }

    public void Push(params int[] values)
    {
        foreach (var v in values) mScript.Enqueue(v);
    }

    public override int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive != 0 || maxExclusive != 100) return base.Range(minInclusive, maxExclusive);
        if (mScript.Count > 0) mLast = mScript.Dequeue();
        return mLast;
    }
}
