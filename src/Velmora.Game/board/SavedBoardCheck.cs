using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Makes a saved board fit to play: records off the board, with a number that no block can carry,
/// or in a cell already taken are dropped; blocks left hanging over an empty cell are set down in
/// their column, keeping their order. Every change is logged.
/// </summary>
public static class SavedBoardCheck
{
    public static List<BlockInfo> Clean(List<BlockInfo> records, ILog log)
    {
        const int rows = BoardGeometry.Rows, columns = BoardGeometry.Columns;
        var taken = new HashSet<(int, int)>();
        var kept = new List<BlockInfo>();
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            string? problem = null;
            if (r.row < 0 || r.row >= rows || r.column < 0 || r.column >= columns)
                problem = $"row {r.row}, column {r.column} is outside the board";
            else if (!IsBlockNumber(r.mNum))
                problem = $"{r.mNum} is not a block number";
            else if (!taken.Add((r.row, r.column)))
                problem = $"row {r.row}, column {r.column} is already taken";
            if (problem != null) log.Warning($"saved board: record {i} dropped ({problem})");
            else kept.Add(r);
        }
        foreach (var column in kept.GroupBy(r => r.column))
        {
            int floor = 0;
            foreach (var r in column.OrderBy(r => r.row))
            {
                if (r.row != floor)
                {
                    log.Warning($"saved board: the {r.mNum} of column {r.column} set down from row {r.row} to row {floor}");
                    r.row = floor;
                }
                floor++;
            }
        }
        return kept;
    }

    /// <summary>2, 4, 8 and so on: a power of two of at least 2.</summary>
    public static bool IsBlockNumber(int n) => BoardGeometry.IsBlockNumber(n);
}
