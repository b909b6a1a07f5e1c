using Velmora.Engine;

namespace Velmora.Game;

// The hammer and the magic wand on the board.
public sealed partial class GamePanel
{
    private (Block Block, int Life, Action<Block> Apply)? mDeferredTool;

    /// <summary>Turns the block buttons on (a tool waits for its target) or off.</summary>
    public void BlockClickEnable(bool enable)
    {
        foreach (var block in activeBlocks()) block.setClickable(enable);
    }

    /// <summary>
    /// A tool is taken up: no new block enters, aiming stops, blocks become pickable. A block still
    /// falling leaves the board (its number is lost) and the board is saved without it.
    /// </summary>
    public void takeUpTool()
    {
        isUseDJ = true;
        removeShootClickEvent();
        BlockClickEnable(true);
        var current = mCurrentShockBlock;
        if (current == null || !current.isDown || !current.Node.ActiveInHierarchy) return;
        current.pauseGame(true);
        ObjectPoolManager.Instance.UnSpawn(current.Node);
        MapManager.Instance.saveMap();
    }

    /// <summary>The player picked the tool's target: blocks stop being pickable, aiming opens again.</summary>
    public void putAwayTool()
    {
        isUseDJ = false;
        addShootClickEvent();
        BlockClickEnable(false);
    }

    /// <summary>Whether a pick of this block can be taken now: the board is still and the block on it.</summary>
    public bool canPick(Block block) => block.isOnBoard && isBoardStill();

    /// <summary>Smashes every block with the picked block's number; they pay nothing; the blocks above fall.</summary>
    public void handleHammer(Block block)
    {
        if (deferWhileBusy(block, handleHammer)) return;
        var model = readBoard();
        var smashed = model.Smash(block.mNum).Select(b => blockAt(b.Column, b.Row)!).ToList();
        foreach (var other in smashed)
        {
            other.reset();
            ObjectPoolManager.Instance.UnSpawn(other.Node);
        }
        mergeCount = 0;
        checkAll();
    }

    /// <summary>Doubles the picked block, which then wins or pulses and looks for merges.</summary>
    public void handleMagic(Block block)
    {
        if (deferWhileBusy(block, handleMagic)) return;
        block.mNum = BoardModel.Doubled(block.mNum);
        block.setUI();
        block.checkWin();
    }

    /// <summary>
    /// A tool that arrives while merges or falls still run waits for them: it acts when the settle
    /// pass finds the board still, instead of the next block, so no block is lost or doubled.
    /// </summary>
    private bool deferWhileBusy(Block block, Action<Block> apply)
    {
        if (isBoardStill()) return false;
        World.Log.Info($"the board is still moving; the tool waits for it (block {block.mNum})");
        mDeferredTool = (block, block.life, apply);
        return true;
    }

    private bool runDeferredTool()
    {
        if (mDeferredTool is not { } tool) return false;
        mDeferredTool = null;
        if (tool.Block.life != tool.Life || !tool.Block.isOnBoard)
        {
            World.Log.Info("the tool's block left the board before the tool could act; the tool is spent");
            return false;
        }
        tool.Apply(tool.Block);
        return true;
    }
}
