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
                var column = allBlocks().Where(b => b.column == block.column && !b.isHide).OrderBy(b => b.row).ToList();
                int index = column.IndexOf(block);
                int newRow = index <= 0 ? 0 : column[index - 1].row + 1;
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

    /// <summary>True when a block on the board is moving.</summary>
    public bool hasMoving() => allBlocks().Any(b => !b.isHide && b.isMoving);

    private void settled(bool topRow)
    {
        if (runDeferredTool()) return;
        if (topRow)
        {
            openPanel(nameof(PanelName.LosePanel));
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
