using System.Numerics;

namespace Velmora.Game;

// The settle pass: one block into a gap at a time, and what comes when nothing can fall.
public sealed partial class GamePanel
{
    /// <summary>
    /// Lets the first block standing over an empty cell fall into it (its landing probes and comes
    /// back here). When nothing can fall: a block in the top row loses, a full merge counter brings
    /// a red packet, otherwise the next block enters.
    /// </summary>
    public void checkAll()
    {
        if (waitIfHeld(checkAll)) return;
        mWaiting.Remove(checkAll);
        var model = readBoard();
        maxNum = model.MaxNumber();
        // The first block in child order over an empty cell falls; no other moves in this pass.
        var blocks = model.Blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            var fall = blocks[i];
            if (!model.CanFall(fall.Column, fall.Row)) continue;
            var block = blockAt(fall.Column, fall.Row)!;
            if (block.isMoving) continue;
            int newRow = model.FallRow(fall.Column, fall.Row);
            block.GoToEmpty(newRow, block.column, new Vector2(block.Node.LocalPosition.X, initY[newRow]));
            return;
        }
        settled(model.WhenStill(mergeCount, mergeMax));
    }

    /// <summary>True when a block on the board is moving.</summary>
    public bool hasMoving()
    {
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Block>() is { isHide: false, isMoving: true }) return true;
        return false;
    }

    private void settled(StillBoard next)
    {
        if (runDeferredTool()) return;
        switch (next)
        {
            case StillBoard.Lost:
                lose();
                return;
            case StillBoard.NextBlock:
                startNext();
                return;
            default:
                mergeCount = 0;
                // Offered: a quit before it is opened offers it again at the next start.
                MapManager.Instance.setPacketDue(true);
                openPanel(nameof(PanelName.RedBagPanel));
                return;
        }
    }
}
