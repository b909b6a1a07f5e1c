using System.Numerics;
using Velmora.Game.Board.Model;

namespace Velmora.Game.Board;

/// <summary>
/// What a still board always holds: every block handed out is shown, not moving, in a cell of its
/// own on the board, carries a block number, stands where its cell is drawn, and stands on the
/// floor or on another block. The cells are the board model's to judge; each block must mirror its
/// cell (its number and coin) and the model hold no block the screen does not show. Checked without
/// allocating, so it can run at every turn.
/// </summary>
public static class BoardInvariants
{
    /// <summary>The first broken rule in words, or null when the board is sound; <paramref name="except"/> is skipped (the falling block).</summary>
    public static string? Check(GamePanel board, Block? except)
    {
        var model = board.model;
        int shown = 0;
        var children = board.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var b = children[i].GetComponent<Block>();
            if (b == null || b == except || !b.Node.ActiveInHierarchy) continue;
            if (b.isHide) return $"a hidden block ({b.mNum}) is on the board";
            if (b.isMoving) return $"the {b.mNum} at row {b.row}, column {b.column} moves on a still board";
            if (!BoardGeometry.OnBoard(b.column, b.row))
                return $"the {b.mNum} stands outside the board (row {b.row}, column {b.column})";
            if (b.Node.LocalPosition != new Vector3(GamePanel.initX[b.column], GamePanel.initY[b.row], 0))
                return $"the {b.mNum} of row {b.row}, column {b.column} is drawn at {b.Node.LocalPosition}";
            if (board.blockAt(b.column, b.row) != b)
                return $"the {b.mNum} of row {b.row}, column {b.column} is not the board's block of its cell";
            if (model.NumberAt(b.column, b.row) != b.mNum || model.CoinAt(b.column, b.row) != b.hasCoin)
                return $"the {b.mNum} of row {b.row}, column {b.column} shows what its cell does not hold";
            shown++;
        }
        if (shown != model.Count) return $"the board holds {model.Count} blocks and shows {shown}";
        return model.Problem();
    }
}
