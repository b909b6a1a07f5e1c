using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Board.Model;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Board;

/// <summary>
/// The board: parent of every block, holder of the running game's state and driver of the turn.
/// Hooks: on creation it listens for the win and reads the merges per red packet; before its first
/// frame it measures the columns, restores the saved board and hands out the first block.
/// </summary>
public sealed partial class GamePanel : MonoSingleton<GamePanel>
{
    public static readonly int[] initX = BoardGeometry.ColumnX;
    public static readonly int[] initY = BoardGeometry.RowY;

    public bool isMoved;
    public float PanelMinX;
    public float PanelMaxX;
    public float BlockWidth;
    public Node? LeftPos;
    public Node? RightPos;
    public Node? TopPos;
    public Node? BottomPos;
    public int mCurrentIndex = 2;

    /// <summary>Blocks absorbed by merges since the last red packet, win or hammer; one counter per run.</summary>
    public int mergeCount
    {
        get => MergeBox.Value;
        set => MergeBox.Value = value;
    }

    public Node? mStartGameObject;
    public Block? mCurrentShockBlock;
    public Node? mGuideLine;
    public int maxNum = 2;
    public bool isUseDJ;
    /// <summary>Canvas height of the press (units, y up), so a swipe is measured on the board whatever the window's size.</summary>
    public float downY;
    public List<EventTriggerEntry>? mEntries;
    public bool isEvent = true;
    public int mergeMax = 5;

    private EventCallBack mWinHandler = null!;
    // Counts the blocks handed out; a press remembers the count it began under.
    private int mTurn;
    private int mPressTurn = -1;

    // One counter per run, kept by the world: a new game screen of the same run goes on counting.
    private MergeCounter MergeBox => World.Services.GetOrAdd(static () => new MergeCounter());

    private sealed class MergeCounter
    {
        public int Value;
    }

    /// <summary>The blocks under the board, in child order, those in the pool included.</summary>
    public IEnumerable<Block> allBlocks()
    {
        foreach (var child in Node.Children.ToArray())
        {
            var block = child.GetComponent<Block>();
            if (block != null) yield return block;
        }
    }

    /// <summary>The blocks handed out to the board, in child order.</summary>
    public IEnumerable<Block> activeBlocks() => allBlocks().Where(b => b.Node.ActiveInHierarchy);

    protected override void Awake()
    {
        base.Awake();
        mWinHandler = win;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_GAME_WIN, mWinHandler);
        LeftPos = Node.Find("left");
        RightPos = Node.Find("right");
        TopPos = Node.Find("top");
        BottomPos = Node.Find("bottom");
        mGuideLine = Node.Find("GuideLine");
        mergeMax = HttpDataManager.GETConfigResponse().merge_num;
        holdWhileCovered();
    }

    protected override void Start()
    {
        init();
        bool topRow = restoreMap();
        if (MapManager.Instance.isWon())
        {
            // Left in the win's flight: the win is kept; it clears the board, doubles the target and refills.
            World.Log.Info("the game was left in a win; the win is kept and the board refills");
            mWinning = true;
            win();
            return;
        }
        if (topRow || MapManager.Instance.isLost())
        {
            // Saved while the game was lost: show the loss again rather than drop a block into a stack
            // at the top, or play on a board whose falling block lost while it was aimed.
            World.Log.Info(topRow ? "restored board reaches the top row; the game is lost until it is continued"
                : "the game was left lost; it stays lost until it is continued");
            lose();
            return;
        }
        if (MapManager.Instance.isPacketDue())
        {
            // Left with the board's red packet on offer: it is offered again; its close brings the next block.
            World.Log.Info("the game was left with a red packet on offer; it is offered again");
            openPanel(nameof(PanelName.RedBagPanel));
            return;
        }
        startNext();
    }

    protected override void OnDestroy()
    {
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_GAME_WIN, mWinHandler);
        stopHolding();
    }

    /// <summary>Saves the board and hands the player the next block, falling slowly in the middle column.</summary>
    public void startNext()
    {
        if (isUseDJ || mDeferredTool != null) return;
        if (waitIfHeld(startNext)) return;
        // Asked for again while it waited (a panel's own close): one block, not two.
        mWaiting.Remove(startNext);
        MapManager.Instance.saveMap();
        isEvent = true;
        mCurrentIndex = 2;
        moveGuideLine(2);
        var block = createBlock();
        if (block == null) return;
        mCurrentShockBlock = block;
        mTurn++;
        block.isMoveSlow = true;
        block.isHide = false;
        block.setUI();
        block.moveToTarget();
    }

    /// <summary>Clears the board and starts over; score, coins, target and the merge counter stay.</summary>
    public void resetGame()
    {
        stopWin();
        mDeferredTool = null;
        dropSetAside();
        mModel.Clear();
        startAgain();
    }

    /// <summary>Continues after a loss: rows 0 and 1 stay, everything above leaves the board, a new block comes.</summary>
    public void continueGame()
    {
        mModel.KeepLowerRows();
        startAgain();
    }

    // After a restart or a continue: every block the model no longer holds leaves, the loss is over, the next block comes.
    private void startAgain()
    {
        foreach (var block in activeBlocks())
        {
            if (!block.isHide && blockAt(block.column, block.row) == block) continue;
            block.stopAll();
            block.reset();
            ObjectPoolManager.Instance.UnSpawn(block.Node);
        }
        MapManager.Instance.setLost(false);
        endScreenPause();
        startNext();
    }

    /// <summary>Puts a settled block in a cell, as the restore does: no fall and no merge check follow.</summary>
    public Block putBlock(int column, int row, int num, bool coin = false)
    {
        var block = takeBlock(1f);
        block.column = column;
        block.row = row;
        block.mNum = num;
        block.isMoveSlow = false;
        block.isHide = false;
        block.hasCoin = coin;
        block.setUI();
        block.setClickable(isUseDJ);
        block.Node.LocalPosition = new Vector3(initX[column], initY[row], 0);
        landed(block);
        return block;
    }

    /// <summary>Whether nothing runs on the board: no move, sequence, probe or win, so a tool may act.</summary>
    public bool isBoardStill() => !mWinning && activeBlocks().All(b => !b.isBusy);

    private Block? createBlock()
    {
        var model = mModel;
        const int entry = BoardGeometry.EntryColumn;
        if (model.IsFull(entry))
        {
            // Only a board that was never settled can fill a column; there is no cell left to fall to.
            World.Log.Warning("the middle column is full; the game is lost");
            isEvent = false;
            lose();
            return null;
        }
        var block = takeBlock(1f);
        block.column = entry;
        block.row = model.Height(entry);
        block.mNum = NumberManager.Instance.getNextNum(maxNum);
        return block;
    }

    /// <summary>A block from the pool, under the board at the spawn marker.</summary>
    private Block takeBlock(float scale)
    {
        var node = ObjectPoolManager.Instance.Spawn(GameConstant.PREFAB_BLOCK);
        node.SetParent(Node);
        node.LocalScale = new Vector3(scale);
        node.LocalPosition = mStartGameObject?.LocalPosition ?? new Vector3(0, initY[^1] + 180, 0);
        return node.GetComponent<Block>()!;
    }

    /// <summary>Puts the saved blocks back; true when one of them stands in the top row.</summary>
    private bool restoreMap()
    {
        var list = MapManager.Instance.loadMap();
        if (list == null) return false;
        // The records are the ones the model's placement kept (SavedBoardCheck), standing and in their saved order.
        foreach (var info in list) putBlock(info.column, info.row, info.mNum, info.hasCoin == 1);
        return list.Exists(info => info.row == BoardGeometry.TopRow);
    }

    private void moveGuideLine(int column)
    {
        if (mGuideLine != null) mGuideLine.LocalPosition = new Vector3(initX[column], 0, mGuideLine.LocalPosition.Z);
    }

    /// <summary>The game is lost: kept as lost (a quit does not escape it) and the lose panel opens.</summary>
    private void lose()
    {
        MapManager.Instance.setLost(true);
        openPanel(nameof(PanelName.LosePanel));
    }

    private static void openPanel(string panel) => UIManager.Instance.openView(panel, LayerType.PANEL, null);
}
