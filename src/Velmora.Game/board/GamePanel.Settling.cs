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
        maxNum = 2;
        bool moved = false;
        bool topRow = false;
        foreach (var block in allBlocks())
        {
            bool active = block.Node.ActiveInHierarchy;
            if (!moved && active && block.isCanMoveBottom() && !block.isMoving)
            {
                int newRow = landingRow(block);
                block.GoToEmpty(newRow, block.column, new Vector2(block.Node.LocalPosition.X, initY[newRow]));
                moved = true;
            }
            if (!active) continue;
            if (block.mNum > maxNum) maxNum = block.mNum;
            if (block.row == initY.Length - 1) topRow = true;
        }
        if (moved) return;
        settled(topRow);
    }

    /// <summary>The row a block falls to: just above the block below it in its column (by row, then child order), or the bottom.</summary>
    private int landingRow(Block block)
    {
        if (block.isHide) return 0;
        int below = -1;
        bool before = true;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var other = children[i].GetComponent<Block>();
            if (other == block) { before = false; continue; }
            if (other == null || other.isHide || other.column != block.column) continue;
            if (other.row < block.row || (other.row == block.row && before)) below = Math.Max(below, other.row);
        }
        return below + 1;
    }

    /// <summary>True when a block on the board is moving.</summary>
    public bool hasMoving()
    {
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Block>() is { isHide: false, isMoving: true }) return true;
        return false;
    }

    private void settled(bool topRow)
    {
        if (runDeferredTool()) return;
        if (topRow)
        {
            lose();
            return;
        }
        if (mergeCount < mergeMax)
        {
            startNext();
            return;
        }
        mergeCount = 0;
        openPanel(nameof(PanelName.RedBagPanel));
    }
}
