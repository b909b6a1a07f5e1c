using System.Numerics;
using Velmora.Game.Board.Model;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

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
        var model = mModel;
        maxNum = model.MaxNumber();
        // The model's next fall (the first block in board order over an empty cell); no other moves in this pass.
        if (model.NextFall() is { } fall)
        {
            if (blockAt(fall.Column, fall.Row) is not { } block)
            {
                // A cell no block shows would stop the turn for good: it leaves the board, and the pass goes on.
                World.Log.Error($"the board holds a {fall.Number} in row {fall.Row}, column {fall.Column} that no block shows; it is dropped");
                model.Remove(fall.Column, fall.Row);
                checkAll();
                return;
            }
            // Still on its way: its own landing comes back here.
            if (block.isMoving) return;
            int newRow = model.FallRow(fall.Column, fall.Row);
            // The block holds the cell it falls to from the start of its fall.
            model.Move(fall.Column, fall.Row, newRow);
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
