using System.Numerics;

namespace Velmora.Game;

/// <summary>
/// What a still board always holds: every block handed out is shown, not moving, in a cell of its
/// own on the board, carries a block number, stands where its cell is drawn, and stands on the
/// floor or on another block. Checked without allocating, so it can run at every turn.
/// </summary>
public static class BoardInvariants
{
    private const int Rows = 7;
    private const int Columns = 5;

    [ThreadStatic] private static bool[]? sTaken;

    /// <summary>The first broken rule in words, or null when the board is sound; <paramref name="except"/> is skipped (the falling block).</summary>
    public static string? Check(GamePanel board, Block? except)
    {
        // A buffer kept per thread rather than one on the stack: a method with a stack buffer is
        // compiled fully optimised at its first call, which stalls the first turn for milliseconds.
        var taken = sTaken ??= new bool[Rows * Columns];
        Array.Clear(taken);
        var children = board.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var b = children[i].GetComponent<Block>();
            if (b == null || b == except || !b.Node.ActiveInHierarchy) continue;
            if (b.isHide) return $"a hidden block ({b.mNum}) is on the board";
            if (b.isMoving) return $"the {b.mNum} at row {b.row}, column {b.column} moves on a still board";
            if (b.row < 0 || b.row >= Rows || b.column < 0 || b.column >= Columns)
                return $"the {b.mNum} stands outside the board (row {b.row}, column {b.column})";
            if (!SavedBoardCheck.IsBlockNumber(b.mNum)) return $"{b.mNum} is not a block number (row {b.row}, column {b.column})";
            ref bool cell = ref taken[b.row * Columns + b.column];
            if (cell) return $"two blocks in row {b.row}, column {b.column}";
            cell = true;
            if (b.Node.LocalPosition != new Vector3(GamePanel.initX[b.column], GamePanel.initY[b.row], 0))
                return $"the {b.mNum} of row {b.row}, column {b.column} is drawn at {b.Node.LocalPosition}";
        }
        for (int row = 1; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
                if (taken[row * Columns + column] && !taken[(row - 1) * Columns + column])
                    return $"a block hangs over row {row - 1}, column {column}";
        return null;
    }
}
