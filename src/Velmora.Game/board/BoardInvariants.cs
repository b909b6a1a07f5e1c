using System.Numerics;

namespace Velmora.Game;

/// <summary>
/// What a still board always holds: every block handed out is shown, not moving, in a cell of its
/// own on the board, carries a block number, stands where its cell is drawn, and stands on the
/// floor or on another block. The cells are the board model's to judge; the blocks' own state is
/// checked beside it. Checked without allocating, so it can run at every turn.
/// </summary>
public static class BoardInvariants
{
    /// <summary>The first broken rule in words, or null when the board is sound; <paramref name="except"/> is skipped (the falling block).</summary>
    public static string? Check(GamePanel board, Block? except)
    {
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
        }
        return board.readBoard(except).Problem();
    }
}
