namespace Velmora.Game.Board.Model;

/// <summary>What one turn did to the board: the merges in the order they ran, what they paid, and how the turn ended.</summary>
public sealed class TurnResult
{
    /// <summary>Every merge of the turn, in order: the landing's chain, then the chains of the blocks that fell into gaps.</summary>
    public List<MergePlan> Merges { get; } = new();

    /// <summary>Falls into gaps, in order: the column, the row the block left and the row it fell to.</summary>
    public List<(int Column, int From, int To)> Falls { get; } = new();

    public int Score { get; set; }
    public int Coins { get; set; }

    /// <summary>Blocks absorbed by the turn's merges (what the red-packet counter adds).</summary>
    public int Absorbed { get; set; }

    /// <summary>A merged block reached the target; the turn stops there (the board is cleared and refilled).</summary>
    public bool Won { get; set; }

    /// <summary>The falling block found no free row in its column: the game is lost before it lands.</summary>
    public bool NoRoom { get; set; }

    /// <summary>What the still board leads to, when the turn ended on one (neither won nor without room).</summary>
    public StillBoard? Still { get; set; }
}

/// <summary>
/// The board's turn as plain rules, from a landing to the still board: the landed block merges while
/// it has equal neighbours, then the first block over a gap falls and merges in its turn, until
/// nothing can fall. Answers "what happens if a block lands here?" for tests and the bot, in the
/// order the game plays it.
/// </summary>
public static class BoardTurn
{
    /// <summary>Drops a block of <paramref name="number"/> into a column and plays the turn out on <paramref name="board"/>.</summary>
    public static TurnResult Land(BoardModel board, int column, int number, int target, int mergeCount = 0, int mergeMax = int.MaxValue)
    {
        var result = new TurnResult();
        if (board.IsFull(column))
        {
            result.NoRoom = true;
            return result;
        }
        int row = board.Height(column);
        board.Place(column, row, number);
        if (Settle(board, column, row, target, result)) return result;
        result.Still = board.WhenStill(mergeCount + result.Absorbed, mergeMax);
        return result;
    }

    /// <summary>The magic wand on a cell: the number doubles and, below the target, the block merges on and the board settles.</summary>
    public static TurnResult Magic(BoardModel board, int column, int row, int target, int mergeCount = 0, int mergeMax = int.MaxValue)
    {
        var result = new TurnResult();
        if (BoardModel.Wins(board.Double(column, row), target)) result.Won = true;
        else if (!Settle(board, column, row, target, result)) result.Still = board.WhenStill(mergeCount + result.Absorbed, mergeMax);
        return result;
    }

    /// <summary>The hammer on a number: every block of it leaves, the counter restarts, the blocks above fall and merge.</summary>
    public static TurnResult Hammer(BoardModel board, int number, int target, int mergeMax = int.MaxValue)
    {
        var result = new TurnResult();
        board.Smash(number);
        if (!Settle(board, target, result)) result.Still = board.WhenStill(result.Absorbed, mergeMax);
        return result;
    }

    /// <summary>The chain of the block in a cell, then the settle passes; true when a merge won.</summary>
    public static bool Settle(BoardModel board, int column, int row, int target, TurnResult result) =>
        Chain(board, column, row, target, result) || Settle(board, target, result);

    /// <summary>Settle passes: the first block over a gap falls and merges, until nothing can fall; true when a merge won.</summary>
    public static bool Settle(BoardModel board, int target, TurnResult result)
    {
        while (board.NextFall() is { } fall)
        {
            int to = board.FallRow(fall.Column, fall.Row);
            board.Move(fall.Column, fall.Row, to);
            result.Falls.Add((fall.Column, fall.Row, to));
            if (Chain(board, fall.Column, to, target, result)) return true;
        }
        return false;
    }

    /// <summary>Merges the block in a cell while it has equal neighbours; true when it reached the target.</summary>
    public static bool Chain(BoardModel board, int column, int row, int target, TurnResult result)
    {
        while (true)
        {
            var plan = board.PlanMerge(column, row);
            if (plan.Kind == MergeKind.None) return false;
            result.Merges.Add(plan);
            result.Score += plan.Score;
            result.Coins += board.CoinsOf(plan);
            result.Absorbed += plan.Absorbed;
            board.Apply(plan);
            (column, row) = plan.ResultCell;
            if (BoardModel.Wins(plan.Result, target))
            {
                result.Won = true;
                return true;
            }
        }
    }
}
