/*
 * Runs BoardModel and BoardTurn on small boards and compares both what they return and what they
 * leave behind. BoardCells turns a board text into a model and a model back into text. Land,
 * Hammer, Magic and Settle change the model they are given and report merges, falls, score and
 * coins in a turn result, so many tests check the two together. Mind the coordinates: the texts
 * put the row first, the calls take the column first.
 */
using Velmora.Game.Board.Model;

namespace Velmora.Game.Tests.Board.Model;

/// <summary>
/// The board's rules on the plain model, without the engine: boards written as "row,column=number"
/// entries (a "$" marks a coin), in the order the blocks were put on the board.
/// </summary>
public class BoardModelTests
{
    /// <summary>
    /// 1048576, far above any number these boards can reach, so a turn played against it does not
    /// end in a win.
    /// </summary>
    private const int Target = 1 << 20;

    /// <summary>
    /// The result doubles once per neighbour taken in: a 4 with one makes 8, with two 16, with
    /// three 32. Two or more neighbours merge into the landing block's own cell, which leaves a
    /// coin on the result and may leave a gap below it to fall into. A single neighbour keeps its
    /// place instead and the moving block goes to it, or is pulled down from above. Each coin taken
    /// in pays 20, hence 40 for the row with two. Scores add up over a chain: two single merges
    /// give 8 + 8.
    /// </summary>
    public static TheoryData<string, int, int, string, string, int, int, string> Landings => new()
    {
        // board, column, number, merges (kind:sides>result), board after, score, coins, falls
        { "0,2=4", 2, 4, "MoveOnto:Bottom>8", "0,2=8", 8, 0, "" },
        { "0,1=2 0,2=4 1,1=4", 2, 4, "ManyToOne:Bottom,Left>16", "0,1=2 0,2=16$", 12, 0, "2:1>0" },
        { "0,1=2 0,2=4 0,3=2 1,1=4 1,3=4", 2, 4, "ManyToOne:Bottom,Left,Right>32", "0,1=2 0,2=32$ 0,3=2", 20, 0, "2:1>0" },
        { "0,1=4 1,1=8", 2, 4, "MoveOnto:Left>8 PullDown:Top>16", "0,1=16", 16, 0, "" },
        { "0,1=4$ 1,1=8$", 2, 4, "MoveOnto:Left>8 PullDown:Top>16", "0,1=16", 16, 40, "" },
        { "0,0=2 0,1=4", 0, 2, "MoveOnto:Bottom>4 MoveOnto:Right>8", "0,1=8", 16, 0, "" },
        { "0,2=8 1,2=2", 2, 4, "", "0,2=8 1,2=2 2,2=4", 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void ALandingMergesInTheOrderTheGamePlaysIt(string board, int column, int number, string merges, string after, int score, int coins, string falls)
    {
        var model = Board(board);

        // Land changes the model in place, so the board read below is the one after the last merge
        // and fall.
        var turn = BoardTurn.Land(model, column, number, Target);

        Assert.Equal(merges, string.Join(" ", turn.Merges.Select(m => $"{m.Kind}:{string.Join(",", m.Sides)}>{m.Result}")));
        Assert.Equal(after, Cells(model));
        // The turn's own total of absorbed blocks must agree with the sum over its merges.
        Assert.Equal((score, coins, turn.Merges.Sum(m => m.Absorbed)), (turn.Score, turn.Coins, turn.Absorbed));
        Assert.Equal(falls, string.Join(" ", turn.Falls.Select(f => $"{f.Column}:{f.From}>{f.To}")));
        Assert.Equal(StillBoard.NextBlock, turn.Still);
    }

    /// <summary>
    /// The number on the blocks plays no part, and a fourth neighbour adds nothing to the 20 points
    /// of three.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(2, 12)]
    [InlineData(3, 20)]
    [InlineData(4, 20)]
    public void TheScoreDependsOnlyOnHowManyMergeAtOnce(int neighbours, int score) =>
        Assert.Equal(score, MergeTable.Score(neighbours));

    [Fact]
    public void FourEqualNeighboursMakeSixteenTimesTheNumberWithACoinAndPayForTheirCoins()
    {
        // A 4 doubled in the middle of four 4s, as after the magic wand.
        var model = Board("0,1=2 0,2=4 0,3=2 1,1=4$ 1,3=4$ 2,2=4");
        // Placed directly because a block that lands has nothing above it, so a landing could not
        // start with a neighbour on all four sides.
        model.Place(2, 1, 4);

        var plan = model.PlanMerge(2, 1);
        Assert.Equal(MergeKind.ManyToOne, plan.Kind);
        Assert.Equal([Side.Top, Side.Bottom, Side.Left, Side.Right], plan.Sides);
        // Four neighbours double the 4 four times, 4 * 16 = 64, and the two coins beside it pay 20
        // each.
        Assert.Equal((20, 40, 64), (plan.Score, model.CoinsOf(plan), plan.Result));
        model.Apply(plan);
        // The 64 still stands in row 1 over an empty cell: Apply carries out the merge alone, and
        // falling is a step of the turn.
        Assert.Equal("0,1=2 0,3=2 1,2=64$", Cells(model));
    }

    /// <summary>
    /// With a target of 64, one neighbour turns 32 into exactly 64 and two turn it into 128; both
    /// win. 16 on 16 makes 32 and play goes on.
    /// </summary>
    [Theory]
    [InlineData("0,2=32", 32, 64, true)]
    [InlineData("0,1=2 0,2=32 1,1=32", 32, 64, true)]
    [InlineData("0,2=16", 16, 64, false)]
    public void AMergeThatReachesOrPassesTheTargetWinsAndStopsTheTurn(string board, int number, int target, bool won)
    {
        var model = Board(board);

        var turn = BoardTurn.Land(model, 2, number, target);

        Assert.Equal(won, turn.Won);
        // A won turn has no still board to judge, so Still is null.
        Assert.Equal(won ? null : StillBoard.NextBlock, turn.Still);
    }

    /// <summary>
    /// Numbers start at half the target and halve down to 2, but there are seven cells, so a target
    /// of 512 stops at 4. A target of 2 has no half that is a block number and deals nothing.
    /// </summary>
    [Theory]
    [InlineData(128, "64 32 16 8 4 2", "2,0 1,0 3,0 0,0 4,0 1,1")]
    [InlineData(256, "128 64 32 16 8 4 2", "2,0 1,0 3,0 0,0 4,0 1,1 3,1")]
    [InlineData(512, "256 128 64 32 16 8 4", "2,0 1,0 3,0 0,0 4,0 1,1 3,1")]
    [InlineData(4, "2", "2,0")]
    [InlineData(2, "", "")]
    public void TheRefillDealsTheNewTargetsHalvesIntoFixedCells(int target, string numbers, string cells)
    {
        var refill = BoardModel.Refill(target);

        Assert.Equal(numbers, string.Join(" ", refill.Select(b => b.Number)));
        Assert.Equal(cells, string.Join(" ", refill.Select(b => $"{b.Column},{b.Row}")));
        Assert.Equal(128, BoardModel.NextTarget(64));
    }

    /// <summary>
    /// The first board has a block in row 6, the top one, and its merges are due for a packet as
    /// well: losing comes first. A packet is due once the merges reach perPacket, which also holds
    /// for 0 of 0.
    /// </summary>
    [Theory]
    [InlineData("0,0=2 1,0=4 2,0=8 3,0=16 4,0=32 5,0=64 6,0=128", 5, 5, StillBoard.Lost)]
    [InlineData("0,0=2", 5, 5, StillBoard.RedPacket)]
    [InlineData("0,0=2", 4, 5, StillBoard.NextBlock)]
    [InlineData("0,0=2", 0, 0, StillBoard.RedPacket)]
    public void AStillBoardLosesOnTheTopRowElseBringsARedPacketOrTheNextBlock(string board, int merges, int perPacket, StillBoard next) =>
        Assert.Equal(next, Board(board).WhenStill(merges, perPacket));

    [Fact]
    public void AFullColumnLeavesNoRoomAndSteeringPastAStackLoses()
    {
        var model = Board("0,0=2 1,0=4 2,0=8 3,0=16 4,0=32 5,0=64 6,0=128 0,3=2 1,3=4 2,3=8");

        // All seven rows of column 0 are taken, so the landing is refused.
        Assert.True(BoardTurn.Land(model, 0, 2, Target).NoRoom);
        // The column of three: its free row 3 lies at y 0.
        Assert.Equal(3, model.Height(3));
        Assert.False(model.PassedStack(3, 200));
        Assert.True(model.PassedStack(3, -200));
        // A block may sink a little below its landing place before it counts as below: 5 units are
        // tolerated, 20 are not.
        Assert.False(BoardModel.BelowLanding(3, -5));
        Assert.True(BoardModel.BelowLanding(3, -20));
    }

    [Fact]
    public void BlocksOverAGapFallOneAfterTheOtherFromTheLowest()
    {
        // Written from the top down, so the falls listed from the lowest show that the row decides
        // and not the order of placing.
        var model = Board("3,0=16 2,0=8 1,0=2");
        var turn = new TurnResult();

        // Settle adds its falls to the result passed in and needs no landing block.
        BoardTurn.Settle(model, Target, turn);

        Assert.Equal("0:1>0 0:2>1 0:3>2", string.Join(" ", turn.Falls.Select(f => $"{f.Column}:{f.From}>{f.To}")));
        Assert.Equal("0,0=2 1,0=8 2,0=16", Cells(model));
    }

    [Fact]
    public void TheHammerTakesEveryBlockOfItsNumberAndTheBlocksAboveFallAndMerge()
    {
        var model = Board("0,0=4 1,0=8 0,1=8 0,2=4");

        // Both 4s go, in columns 0 and 2. With mergeMax at 1, the single merge that follows is
        // enough for a packet.
        var turn = BoardTurn.Hammer(model, 4, Target, mergeMax: 1);

        // The 8 over the smashed 4 falls beside the other 8 and moves onto it.
        Assert.Equal("0:1>0", string.Join(" ", turn.Falls.Select(f => $"{f.Column}:{f.From}>{f.To}")));
        Assert.Equal(MergeKind.MoveOnto, Assert.Single(turn.Merges).Kind);
        Assert.Equal("0,1=16", Cells(model));
        // Smashed blocks pay nothing; the counter starts again from the hammer, so one merge brings the packet.
        Assert.Equal((8, 0, StillBoard.RedPacket), (turn.Score, turn.Coins, turn.Still));
    }

    /// <summary>
    /// The doubling itself scores nothing, so the win to 64 leaves 0 points. In the second case the
    /// 4 becomes 8 and moves onto the 8 at its right, which pays the 8 points of one neighbour.
    /// </summary>
    [Theory]
    [InlineData("0,2=32", 64, true, "0,2=64")]
    [InlineData("0,2=4 0,3=8", 64, false, "0,3=16")]
    public void TheMagicWandDoublesAndTheBlockWinsOrMergesOn(string board, int target, bool won, string after)
    {
        var model = Board(board);

        var turn = BoardTurn.Magic(model, 2, 0, target);

        Assert.Equal(won, turn.Won);
        Assert.Equal(after, Cells(model));
        Assert.Equal(won ? 0 : 8, turn.Score);
    }

    /// <summary>
    /// Rows 0 and 1 stay as they are; the 8, 64 and 128 in rows 2 and 3 go.
    /// </summary>
    [Fact]
    public void ContinuingKeepsTheTwoLowerRowsAndTheirCoins()
    {
        var model = Board("0,0=2$ 1,0=4 2,0=8 0,1=16 1,1=32$ 2,1=64 3,1=128");

        model.KeepLowerRows();

        Assert.Equal("0,0=2$ 0,1=16 1,0=4 1,1=32$", Cells(model));
    }

    [Fact]
    public void ABoardKeepsItsOrderThroughMergesSoTheSavedListDoesNotMove()
    {
        var model = Board("0,3=2 0,1=4 0,4=8");
        model.Place(1, 1, 4);

        // Blocks is read directly below because Cells sorts by row and column and would hide the
        // order in the list.
        model.Apply(model.PlanMerge(1, 1));

        // The moving 4 took the cell below it and kept its own place after the others.
        Assert.Equal("0,3=2 0,4=8 0,1=8", string.Join(" ", model.Blocks.Select(b => $"{b.Row},{b.Column}={b.Number}")));
    }

    [Fact]
    public void ABlockPutAtAPlaceInBoardOrderTakesItsTurnThereAndACopyKeepsTheOrderApart()
    {
        var model = new BoardModel();
        model.Place(0, 1, 2, false, order: 9);
        model.Place(1, 1, 2, false, order: 3);
        var copy = model.Copy();

        // Hammered from under them: the one placed at 3 falls first, so the one at 9 moves onto it.
        model.Place(0, 0, 4, false, order: 10);
        model.Place(1, 0, 4, false, order: 11);
        BoardTurn.Hammer(model, 4, Target);

        // The cell tells who fell first: the result stands in column 1, so that block was already
        // down when the one from column 0 arrived.
        Assert.Equal("0,1=4", Cells(model));
        Assert.Equal("1,0=2 1,1=2", Cells(copy));
        // The copy lists order 3 before order 9 and still has both blocks in row 1, untouched by
        // the hammer.
        Assert.Equal([(1, 1), (0, 1)], copy.Blocks.Select(b => (b.Column, b.Row)));
    }

    /// <summary>
    /// Refusal returns the reason as text, or null when the block may stand there. Rows run from 0
    /// to 6, so 7 is outside. The 6 is tried on a free cell, which leaves its number as the reason.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 2, "row 7, column 0 is outside the board")]
    [InlineData(-1, 0, 2, "row 0, column -1 is outside the board")]
    [InlineData(1, 0, 6, "6 is not a block number")]
    [InlineData(0, 0, 8, "row 0, column 0 is already taken")]
    [InlineData(1, 0, 8, null)]
    public void ACellRefusesABlockOffTheBoardWithoutABlockNumberOrAlreadyTaken(int column, int row, int number, string? refusal) =>
        Assert.Equal(refusal, Board("0,0=2").Refusal(column, row, number));

    [Fact]
    public void SettingDownKeepsEachColumnsOrderAndReportsEveryMove()
    {
        var model = Board("3,0=4 1,0=8 6,4=2 0,4=16");
        var moves = new List<string>();

        // The callback runs while the block still has its old row, so b.Row is where it came from
        // and row is where it goes. The 16 already lies at the bottom and is not reported.
        model.SetDown((b, row) => moves.Add($"{b.Number}:{b.Row}>{row}"));

        Assert.Equal("0,0=8 0,4=16 1,0=4 1,4=2", Cells(model));
        Assert.Equal(["8:1>0", "4:3>1", "2:6>1"], moves);
        Assert.Null(model.Problem());
    }

    /// <summary>
    /// Place accepts overlapping, hanging and outside blocks, which is how these boards can be
    /// built; Problem is the check that finds them. The 2 in row 7 also hangs over empty cells, but
    /// standing outside is reported first.
    /// </summary>
    [Theory]
    [InlineData("0,0=2 2,0=4", "a block hangs over row 1, column 0")]
    [InlineData("0,0=2 0,0=4", "two blocks in row 0, column 0")]
    [InlineData("0,0=3", "3 is not a block number (row 0, column 0)")]
    [InlineData("7,0=2", "the 2 stands outside the board (row 7, column 0)")]
    [InlineData("0,0=2 1,0=4", null)]
    public void AStandingBoardIsSoundOnlyWithEveryBlockInACellOfItsOwnOnAnother(string board, string? problem) =>
        Assert.Equal(problem, Board(board).Problem());

    private static BoardModel Board(string cells) => BoardCells.Model(cells);

    private static string Cells(BoardModel model) => BoardCells.Of(model);
}
