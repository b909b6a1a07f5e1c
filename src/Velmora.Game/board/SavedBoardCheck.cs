using Velmora.Engine.Core;
using Velmora.Game.Board.Model;

namespace Velmora.Game.Board;

/// <summary>
/// Makes a saved board fit to play, through the board model's own placement: records off the
/// board, with a number that no block can carry, or in a cell already taken are dropped
/// (<see cref="BoardModel.Refusal"/>); blocks left hanging over an empty cell are set down in their
/// column, keeping their order (<see cref="BoardModel.SetDown"/>). Every change is logged.
/// </summary>
public static class SavedBoardCheck
{
    public static List<BlockInfo> Clean(List<BlockInfo> records, ILog log)
    {
        var model = new BoardModel();
        var kept = new List<BlockInfo>();
        var cells = new Dictionary<(int Column, int Row), BlockInfo>();
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            var problem = model.Refusal(r.column, r.row, r.mNum);
            if (problem != null)
            {
                log.Warning($"saved board: record {i} dropped ({problem})");
                continue;
            }
            model.Place(r.column, r.row, r.mNum, r.hasCoin == 1);
            kept.Add(r);
            cells[(r.column, r.row)] = r;
        }
        model.SetDown((b, row) =>
        {
            log.Warning($"saved board: the {b.Number} of column {b.Column} set down from row {b.Row} to row {row}");
            var record = cells[(b.Column, b.Row)];
            cells.Remove((b.Column, b.Row));
            record.row = row;
            cells[(b.Column, row)] = record;
        });
        return kept;
    }

    /// <summary>2, 4, 8 and so on: a power of two of at least 2.</summary>
    public static bool IsBlockNumber(int n) => BoardGeometry.IsBlockNumber(n);
}
