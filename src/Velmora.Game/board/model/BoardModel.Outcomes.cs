using static Velmora.Game.Board.Model.BoardGeometry;

namespace Velmora.Game.Board.Model;

// What a still board leads to, the win and its refill, the tools, continuing, and the steering losses.
public sealed partial class BoardModel
{
    /// <summary>What a still board leads to: a block in the top row loses; a full counter brings a red packet; otherwise the next block.</summary>
    public StillBoard WhenStill(int mergeCount, int mergeMax) =>
        HasTopRow() ? StillBoard.Lost : mergeCount < mergeMax ? StillBoard.NextBlock : StillBoard.RedPacket;

    /// <summary>A merged or doubled number wins when it reaches the target.</summary>
    public static bool Wins(int number, int target) => number >= target;

    /// <summary>The target after a win: the old target doubled, however far the winning number went past it.</summary>
    public static int NextTarget(int target) => target * 2;

    /// <summary>The refill for a new target, in the order the blocks come out: at most seven, none below 2.</summary>
    public static BoardBlock[] Refill(int target)
    {
        var cells = RefillCells;
        int k = Math.Min(cells.Length, System.Numerics.BitOperations.Log2((uint)Math.Max(target, 1)) - 1);
        if (k < 1) return [];
        var blocks = new BoardBlock[k];
        for (int i = 1; i <= k; i++)
        {
            var (column, row) = cells[i - 1];
            blocks[i - 1] = new BoardBlock(column, row, target >> i, false);
        }
        return blocks;
    }

    /// <summary>The hammer: every block with this number leaves the board, paying nothing; the blocks that left, in board order.</summary>
    public List<BoardBlock> Smash(int number)
    {
        var smashed = new List<BoardBlock>();
        foreach (var b in Blocks)
            if (b.Number == number) smashed.Add(b);
        foreach (var b in smashed) Remove(b.Column, b.Row);
        return smashed;
    }

    /// <summary>The magic wand's number: the picked block's doubled. It pays nothing and counts no merge.</summary>
    public static int Doubled(int number) => number * 2;

    /// <summary>The magic wand on a cell: its number doubles; the new number (0 for an empty cell).</summary>
    public int Double(int column, int row)
    {
        int i = Index(column, row);
        if (mNumbers[i] == 0) return 0;
        return mNumbers[i] = Doubled(mNumbers[i]);
    }

    /// <summary>Rows a continue after a loss keeps (rows 0 and 1); every block above leaves.</summary>
    public const int KeptRows = 2;

    /// <summary>Continuing after a loss: rows below <see cref="KeptRows"/> stay, every block above leaves.</summary>
    public void KeepLowerRows()
    {
        for (int row = KeptRows; row < Rows; row++)
            for (int column = 0; column < Columns; column++) Remove(column, row);
    }

    // ---- steering ----

    /// <summary>A falling block further than this below its new landing height has already passed it.</summary>
    public const float LandingTolerance = 10;

    /// <summary>Whether a block falling at height <paramref name="y"/> is already below a block of the column (steering it there loses).</summary>
    public bool PassedStack(int column, float y)
    {
        for (int row = 0; row < Rows; row++)
            if (mNumbers[Index(column, row)] != 0 && y < RowY[row]) return true;
        return false;
    }

    /// <summary>Whether a block steered across at height <paramref name="y"/> is already too far below the cell it would land in.</summary>
    public static bool BelowLanding(int landingRow, float y) => landingRow < Rows && y < RowY[landingRow] - LandingTolerance;
}
