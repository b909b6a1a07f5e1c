using System.Diagnostics;
using System.Numerics;
using Velmora.Desktop.Ads;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Screens;

namespace Velmora.Desktop.Autoplay;

/// <summary>
/// Plays the game by itself (--autoplay N) through the same presses a player makes: agrees on the
/// loading screen, steers with the keys or a drag and drops each block at once, takes a tool now
/// and then, continues after a loss with coins or an advert, opens red packets and takes or closes
/// them, and sits out every advert to its close button. After N lost games it prints one JSON line
/// and quits. The board is checked at every still moment; a broken board or a game that stops
/// moving ends the run as a failure.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Game seconds without a new turn or panel after which the game counts as stuck.</summary>
    public const double StuckSeconds = 180;

    private const int LookEvery = 4;
    private const int Columns = BoardGeometry.Columns;
    private const int Rows = BoardGeometry.Rows;

    private readonly int mGames;
    private readonly TextWriter mOutput;
    private readonly Random mRandom;
    private readonly Stopwatch mWall = Stopwatch.StartNew();
    private readonly AutoplayTally mTally = new();
    private long mFirstTurnBytes;
    private long mBlockBytes;
    private int mBlockTurns;
    // The copy of the board a landing is tried on.
    private readonly BoardModel mTry = new();
    private readonly List<Block> mSettled = new();

    private Block? mTurnBlock;
    private int mTurnLife = -1;
    private int mTargetColumn;
    private bool mByDrag;
    private bool mDragged;
    private int mPause;
    private int mLook;
    private View? mSeenPanel;
    private int mLastTarget;
    private int mGameStartScore;
    private double mLastProgress;
    private bool mFinished;
    private double mFirstTurnTime;
    private EventDelegate.EventCallBack mOnMerge = null!;
    private EventDelegate.EventCallBack mOnWin = null!;

    public AutoplayBot(int games, int seed, TextWriter output)
    {
        mGames = games;
        mOutput = output;
        mRandom = new Random(seed);
    }

    /// <summary>Why the run failed, or null.</summary>
    public string? Failure { get; private set; }

    public AutoplayTally Tally => mTally;

    protected override void Start()
    {
        mOnMerge = () => mTally.Merges++;
        mOnWin = () =>
        {
            mTally.Wins++;
            if (mLastTarget > mTally.Highest) mTally.Highest = mLastTarget;
        };
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_HEAD_ANIMATION, mOnMerge);
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_GAME_WIN, mOnWin);
        World.Log.Info($"autoplay: {mGames} games");
    }

    protected override void OnDestroy()
    {
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_HEAD_ANIMATION, mOnMerge);
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_GAME_WIN, mOnWin);
    }

    protected override void Update(float deltaTime)
    {
        if (mFinished) return;
        if (World.Time - mLastProgress > StuckSeconds)
        {
            Fail($"the game has not moved on for {StuckSeconds} s ({Describe()})");
            return;
        }
        if (mPause > 0)
        {
            mPause--;
            return;
        }
        var top = UIManager.Instance.TopView;
        // While an advert covers the board it waits: close the advert first.
        if (top is GameScenes scenes && GamePanel.HasInstance && !GamePanel.Instance.isHeld && PlayBoard(scenes)) return;
        if (++mLook % LookEvery != 0) return;
        if (CloseAdvert()) return;
        switch (top)
        {
            case LoadingScenes loading:
                Press(loading.Node.FindInHierarchy("BtnStart", activeOnly: true));
                break;
            case LosePanel lose:
                Lost(lose);
                break;
            case RedBagPanel packet:
                Packet(packet);
                break;
            case View panel when panel.GetLayerType() == LayerType.PANEL:
                NewPanel(panel);
                Press(panel.Node.FindInHierarchy("BtnClose", activeOnly: true));
                break;
        }
    }

    // ---- the board ----

    /// <summary>Plays the falling block; false when nothing on the board waits for the player.</summary>
    private bool PlayBoard(GameScenes scenes)
    {
        var board = GamePanel.Instance;
        if (board.isUseDJ && scenes.DjIndex > 0) return PickForTool(board);
        var current = board.mCurrentShockBlock;
        if (current == null || !board.isEvent || !current.isDown || !current.isMoveSlow || !current.Node.ActiveInHierarchy)
            return false;
        if (current != mTurnBlock || current.life != mTurnLife) BeginTurn(board, scenes, current);
        else if (mDragged)
        {
            mDragged = false;
            mTally.DragsMissed++;
        }
        if (mFinished || mPause > 0 || board.isUseDJ) return true;
        var input = World.Input;
        if (mByDrag)
        {
            // Press at the block, slide to the column, then swipe down: the drag handlers drop it.
            var from = ScreenOf(board, board.mCurrentIndex, 3);
            var to = ScreenOf(board, mTargetColumn, 3);
            input.PointerDown(from);
            input.PointerMove(Vector2.Lerp(from, to, 0.5f));
            input.PointerMove(to);
            input.PointerMove(to - new Vector2(0, 200));
            input.PointerUp(to - new Vector2(0, 200));
            mTally.Drags++;
            mDragged = true;
            // Should the swipe not have dropped it (the column grew meanwhile), the keys finish the turn.
            mByDrag = false;
            return true;
        }
        Key key = board.mCurrentIndex < mTargetColumn ? Key.Right : board.mCurrentIndex > mTargetColumn ? Key.Left : Key.Space;
        input.KeyDown(key);
        input.KeyUp(key);
        return true;
    }

    private void BeginTurn(GamePanel board, GameScenes scenes, Block current)
    {
        mTurnBlock = current;
        mTurnLife = current.life;
        if (mTally.Turns++ == 0)
        {
            mTally.FirstTurnWallSeconds = mWall.Elapsed.TotalSeconds;
            mFirstTurnTime = World.Time;
            mFirstTurnBytes = mBlockBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        mLastProgress = World.Time;
        mLastTarget = DataManager.Instance.getTargetNum();
        CheckBoard(board, current);
        if (mFinished) return;
        ReadBoard(board);
        if (mSettled.Count > 0 && mRandom.NextDouble() < 0.03)
        {
            // A tool: the falling block leaves the board; with none in hand an advert earns one.
            Press(scenes.Node.FindInHierarchy(mRandom.Next(2) == 0 ? "BtnHammer" : "BtnMagic", activeOnly: true));
            mTally.Tools++;
            mTurnBlock = null;
            return;
        }
        mTargetColumn = ChooseColumn(board, current.mNum);
        mByDrag = mRandom.NextDouble() < 0.3;
        mDragged = false;
    }

    private bool PickForTool(GamePanel board)
    {
        ReadBoard(board);
        if (mSettled.Count == 0) return false;
        var block = mSettled[mRandom.Next(mSettled.Count)];
        Press(block.Node);
        // A pick of a board still moving is refused; the next try comes a few frames later.
        mPause = 3;
        return true;
    }

    /// <summary>
    /// The column for a number: where its landing merges (onto an equal top, beside equal
    /// neighbours), low columns first, now and then anywhere. Each landing is asked of the board's
    /// rules (<see cref="BoardTurn"/>) on a copy of the board.
    /// </summary>
    private int ChooseColumn(GamePanel board, int number)
    {
        int best = -1;
        double bestScore = double.MinValue;
        for (int c = 0; c < Columns; c++)
        {
            int h = board.model.Height(c);
            if (h >= Rows - 1) continue;
            double score = -h + mRandom.NextDouble() * 2;
            mTry.CopyFrom(board.model);
            var turn = BoardTurn.Land(mTry, c, number, DataManager.Instance.getTargetNum());
            if (turn.Merges.Count > 0 && turn.Merges[0] is { Column: var mc, Row: var mr } first && mc == c && mr == h)
                foreach (var side in first.Sides)
                    score += side == Side.Bottom ? 8 : 4;
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best < 0 || mRandom.NextDouble() < 0.1 ? mRandom.Next(Columns) : best;
    }

    /// <summary>The blocks standing on the board (what a tool may pick); the largest number counts towards the highest.</summary>
    private void ReadBoard(GamePanel board)
    {
        mSettled.Clear();
        var blocks = board.model.Blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            var (column, row, number, _) = blocks[i];
            var b = board.blockAt(column, row);
            if (b == null || b.isHide) continue;
            mSettled.Add(b);
            if (number > mTally.Highest) mTally.Highest = number;
        }
    }

    private void CheckBoard(GamePanel board, Block? except)
    {
        var broken = BoardInvariants.Check(board, except);
        if (broken != null) Fail($"after {mTally.Turns} turns the board is broken: {broken}");
    }

    // ---- panels and adverts ----

    private void Lost(LosePanel lose)
    {
        if (NewPanel(lose))
        {
            mTally.Games++;
            int score = DataManager.Instance.getScore();
            mTally.ScoreOfGames += score - mGameStartScore;
            mGameStartScore = score;
            if (mTally.Games % 100 == 0) CloseBlock();
            if (mTally.Games >= mGames)
            {
                Finish();
                return;
            }
        }
        bool coins = DataManager.Instance.getCoin() >= LosePanel.RevivePrice;
        if (Press(lose.Node.FindInHierarchy(coins ? "BtnCoin" : "BtnAd", activeOnly: true))) mTally.Continues++;
    }

    private void Packet(RedBagPanel packet)
    {
        if (NewPanel(packet)) mTally.Packets++;
        var node = packet.Node;
        bool take = mRandom.NextDouble() < 0.85;
        if (node.FindInHierarchy("LockRed", activeOnly: true) != null)
            Press(node.FindInHierarchy(take ? "BtnOpen" : "BtnClose", activeOnly: true));
        else if (node.FindInHierarchy("OpenRed", activeOnly: true) != null)
            Press(node.FindInHierarchy(take ? "BtnContinue" : "BtnClose", activeOnly: true));
    }

    /// <summary>True the first time a panel is seen; the board under it must be still then.</summary>
    private bool NewPanel(View panel)
    {
        if (panel == mSeenPanel) return false;
        mSeenPanel = panel;
        mLastProgress = World.Time;
        if (GamePanel.HasInstance) CheckBoard(GamePanel.Instance, null);
        return true;
    }

    /// <summary>Closes a house advert: a video once its count has ended, any other at once.</summary>
    private bool CloseAdvert()
    {
        var roots = World.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (root.Name != "HouseAdOverlay" || !root.ActiveInHierarchy) continue;
            var overlay = root.GetComponent<HouseAdOverlay>();
            if (overlay == null) continue;
            if (overlay.isVideo && !overlay.isRewarded) return true;
            if (Press(root.FindInHierarchy(HouseAdOverlay.CLOSE_NAME, activeOnly: true))) mTally.Adverts++;
            return true;
        }
        return false;
    }

    private bool Press(Node? node)
    {
        if (node == null) return false;
        var p = node.Position;
        World.Input.Tap(World.Camera.WorldToScreen(new Vector2(p.X, p.Y)));
        mLastProgress = World.Time;
        mPause = 2;
        return true;
    }

    private Vector2 ScreenOf(GamePanel board, int column, int row)
    {
        var p = board.Node.TransformPoint(new Vector3(GamePanel.initX[column], GamePanel.initY[row], 0));
        return World.Camera.WorldToScreen(new Vector2(p.X, p.Y));
    }

    // ---- the end ----

    private string Describe()
    {
        var top = UIManager.Instance.TopView?.Node.Name ?? "none";
        if (!GamePanel.HasInstance) return "top view " + top;
        var board = GamePanel.Instance;
        var current = board.mCurrentShockBlock;
        return $"top view {top}; aiming open {board.isEvent}, tool {board.isUseDJ}, winning {board.isWinning}, still {board.isBoardStill()}; " +
            (current == null ? "no falling block" : $"falling {current.mNum} on board {current.isOnBoard}, down {current.isDown}, slow {current.isMoveSlow}, moving {current.isMoving}");
    }

    private void Fail(string why)
    {
        Failure ??= why;
        World.Log.Error("autoplay: " + why);
        Finish();
    }

    // The main thread's allocations per turn over the last hundred games (the first turn's own work aside).
    private void CloseBlock()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int turns = mTally.Turns - Math.Max(1, mBlockTurns);
        if (turns > 0) mTally.BytesPerTurnByHundredGames.Add((double)(bytes - mBlockBytes) / turns);
        mBlockBytes = bytes;
        mBlockTurns = mTally.Turns;
    }

    private void Finish()
    {
        if (mFinished) return;
        mFinished = true;
        // The games run from the first block handed out; what comes before is the start.
        double wall = mWall.Elapsed.TotalSeconds;
        mTally.TotalWallSeconds = wall;
        mTally.SimSeconds = mTally.Turns == 0 ? 0 : World.Time - mFirstTurnTime;
        mTally.WallSeconds = mTally.Turns == 0 ? 0 : wall - mTally.FirstTurnWallSeconds;
        if (mTally.Turns > mBlockTurns) CloseBlock();
        if (mTally.Turns > 1) mTally.BytesPerTurn = (double)(GC.GetAllocatedBytesForCurrentThread() - mFirstTurnBytes) / (mTally.Turns - 1);
        mTally.ProcessWallSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        mTally.AllocatedMegabytes = GC.GetTotalAllocatedBytes() / 1e6;
        mTally.Collections = GC.CollectionCount(0);
        mTally.WorkingSetMegabytes = Environment.WorkingSet / 1e6;
        mOutput.WriteLine(mTally.ToJson());
        mOutput.Flush();
        World.RequestQuit();
    }
}
