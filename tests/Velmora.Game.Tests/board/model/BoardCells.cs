using Velmora.Game.Board.Model;

namespace Velmora.Game.Tests.Board.Model;

/// <summary>Boards written as "row,column=number" entries (a "$" marks a coin), the way <see cref="BoardFixture.Cells"/> prints them.</summary>
public static class BoardCells
{
    /// <summary>The entries of a board text, in the order written.</summary>
    public static IEnumerable<BoardBlock> Parse(string cells)
    {
        foreach (var entry in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (cell, number) = (entry.Split('=')[0].Split(','), entry.Split('=')[1]);
            yield return new BoardBlock(int.Parse(cell[1]), int.Parse(cell[0]), int.Parse(number.TrimEnd('$')), number.EndsWith('$'));
        }
    }

    /// <summary>A model holding the board text's blocks, put on it in the order written.</summary>
    public static BoardModel Model(string cells)
    {
        var model = new BoardModel();
        foreach (var b in Parse(cells)) model.Place(b.Column, b.Row, b.Number, b.Coin);
        return model;
    }

    /// <summary>The model's blocks in cell order.</summary>
    public static string Of(BoardModel model) => string.Join(" ", model.Blocks.OrderBy(b => b.Row).ThenBy(b => b.Column)
        .Select(b => $"{b.Row},{b.Column}={b.Number}{(b.Coin ? "$" : "")}"));
}
