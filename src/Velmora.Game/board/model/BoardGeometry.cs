namespace Velmora.Game.Board.Model;

/// <summary>The board's cells and where they are drawn, in the board node's local units (190 apart, row 0 at the bottom).</summary>
public static class BoardGeometry
{
    public const int Columns = 5;
    public const int Rows = 7;
    public const int TopRow = Rows - 1;

    /// <summary>The column every new block enters.</summary>
    public const int EntryColumn = 2;

    /// <summary>x of columns 0 to 4.</summary>
    public static readonly int[] ColumnX = [-380, -190, 0, 190, 380];

    /// <summary>y of rows 0 to 6.</summary>
    public static readonly int[] RowY = [-570, -380, -190, 0, 190, 380, 570];

    public static bool OnBoard(int column, int row) => column >= 0 && column < Columns && row >= 0 && row < Rows;

    /// <summary>2, 4, 8 and so on: a power of two of at least 2.</summary>
    public static bool IsBlockNumber(int n) => n >= 2 && (n & (n - 1)) == 0;

    /// <summary>Cells of the refill after a win, block i (from 1) in entry i - 1; block i carries the new target / 2^i.</summary>
    public static readonly (int Column, int Row)[] RefillCells =
    [
        (2, 0), (1, 0), (3, 0), (0, 0), (4, 0), (1, 1), (3, 1),
    ];
}
