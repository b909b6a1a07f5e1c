using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

// The hammer and the magic wand on the board.
public sealed partial class GamePanel
{
    private (Block Block, int Life, Action<Block> Apply)? mDeferredTool;

    // The falling block a tool took off the board: kept aside, its fall paused, until the tool is used or put back.
    private Block? mSetAside;

    /// <summary>The falling block a tool took off the board and keeps aside, or null.</summary>
    public Block? setAsideBlock => mSetAside;

    /// <summary>Turns the block buttons on (a tool waits for its target) or off.</summary>
    public void BlockClickEnable(bool enable)
    {
        foreach (var block in activeBlocks()) block.setClickable(enable);
    }

    /// <summary>
    /// A tool is taken up: no new block enters, aiming stops, blocks become pickable. A block still
    /// falling leaves the board, its fall paused where it was, and the board is saved without it:
    /// used, the tool's settle pass brings a new block (this one's number is lost); put back, the
    /// block comes back as it was.
    /// </summary>
    public void takeUpTool()
    {
        isUseDJ = true;
        removeShootClickEvent();
        BlockClickEnable(true);
        var current = mCurrentShockBlock;
        if (current == null || !current.isDown || !current.Node.ActiveInHierarchy) return;
        current.pauseGame(true);
        current.Node.SetActive(false);
        mSetAside = current;
        MapManager.Instance.saveMap();
    }

    /// <summary>The player picked the tool's target: blocks stop being pickable, aiming opens again; the block set aside goes back to the pool.</summary>
    public void putAwayTool()
    {
        isUseDJ = false;
        addShootClickEvent();
        BlockClickEnable(false);
        if (mSetAside == null) return;
        var block = mSetAside;
        mSetAside = null;
        block.Node.SetActive(true);
        ObjectPoolManager.Instance.UnSpawn(block.Node);
    }

    /// <summary>
    /// The tool is put back unused: blocks stop being pickable and the falling block it took comes
    /// back where it was, falling on as before. Without one, a board that went still meanwhile
    /// (its settle pass stopped at the next block) settles now.
    /// </summary>
    public void putBackTool()
    {
        isUseDJ = false;
        BlockClickEnable(false);
        if (mSetAside != null)
        {
            var block = mSetAside;
            mSetAside = null;
            block.Node.SetActive(true);
            block.setClickable(false);
            block.pauseGame(false);
            addShootClickEvent();
            return;
        }
        addShootClickEvent();
        if (isBoardStill()) checkAll();
    }

    // A restart gives the block set aside back to the pool with the rest.
    private void dropSetAside()
    {
        if (mSetAside == null) return;
        var block = mSetAside;
        mSetAside = null;
        block.Node.SetActive(true);
        block.stopAll();
        block.reset();
        ObjectPoolManager.Instance.UnSpawn(block.Node);
    }

    /// <summary>Whether a pick of this block can be taken now: the board is still and the block on it.</summary>
    public bool canPick(Block block) => block.isOnBoard && isBoardStill();

    /// <summary>Smashes every block with the picked block's number; they pay nothing; the blocks above fall.</summary>
    public void handleHammer(Block block)
    {
        if (deferWhileBusy(block, handleHammer)) return;
        var smashed = new List<Block>();
        foreach (var b in mModel.Blocks)
            if (b.Number == block.mNum) smashed.Add(blockAt(b.Column, b.Row)!);
        mModel.Smash(block.mNum);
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
        mModel.Double(block.column, block.row);
        mirror(block);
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
