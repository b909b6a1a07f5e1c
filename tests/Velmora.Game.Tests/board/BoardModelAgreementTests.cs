using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Tests.Board.Model;

namespace Velmora.Game.Tests.Board;

/// <summary>
/// The board on the screen plays a turn as its rules foretell it (<see cref="BoardTurn"/> on a
/// model of the same board): the cells it ends with, the score and coins it pays, and whether it
/// wins, for landings in every column, both tools, a continue after a loss, a win's refill and a
/// fall over two empty cells.
/// </summary>
public class BoardModelAgreementTests
{
    // Boards as "row,column=number" ("$" a coin); the act: "drop COLUMN NUMBER", "hammer ROW,COLUMN",
    // "wand ROW,COLUMN", or "continue COLUMN NUMBER" (a drop that loses, then the continue).
    [Theory]
    [InlineData("0,0=4 0,1=8", "drop 0 4")]
    [InlineData("0,0=2 0,1=4 0,2=2 1,0=4", "drop 1 4")]
    [InlineData("0,2=4", "drop 2 4")]
    [InlineData("0,1=2 0,2=4 1,1=4", "drop 2 4")]
    [InlineData("0,1=2 0,2=4 0,3=2 1,1=4 1,3=4", "drop 2 4")]
    [InlineData("0,1=4$ 1,1=8$", "drop 2 4")]
    [InlineData("0,0=8 0,1=4 0,2=2 0,3=16 1,1=2", "drop 2 2")]
    [InlineData("0,3=2 0,4=4$", "drop 3 2")]
    [InlineData("0,4=8 1,4=4 0,3=4", "drop 4 4")]
    [InlineData("0,1=2 0,2=32 1,1=32", "drop 2 32")]
    [InlineData("0,0=2 1,0=4 0,1=4", "hammer 0,0")]
    [InlineData("0,0=2 1,0=2 2,0=8 0,1=8", "hammer 1,0")]
    [InlineData("0,0=4 0,1=8$", "wand 0,0")]
    [InlineData("0,3=32 0,4=2", "wand 0,3")]
    [InlineData("0,0=2 1,0=4 2,0=2 3,0=4 4,0=2 5,0=4 6,0=2 0,1=8 1,1=16", "continue 4 4")]
    public void ATurnOnTheBoardEndsAsItsRulesForetell(string board, string act)
    {
        var game = new BoardFixture();
        foreach (var b in BoardCells.Parse(board)) game.Put(b.Column, b.Row, b.Number, b.Coin);
        game.Open();
        var model = BoardCells.Model(board);
        var data = DataManager.Instance;
        int target = data.getTargetNum();
        var (score, coins) = (data.getScore(), data.getCoin());
        var words = act.Split(' ');
        TurnResult foretold;
        if (words[0] is "drop" or "continue")
        {
            int column = int.Parse(words[1]), number = int.Parse(words[2]);
            foretold = BoardTurn.Land(model, column, number, target, game.Panel.mergeCount, game.Panel.mergeMax);
            game.SetCurrent(number);
            game.Panel.steerToColumn(column);
            game.Panel.dropCurrent();
            game.RunUntilNextTurn();
        }
        else
        {
            var cell = words[1].Split(',');
            int row = int.Parse(cell[0]), column = int.Parse(cell[1]);
            var picked = game.Settled().Single(b => b.row == row && b.column == column);
            bool hammer = words[0] == "hammer";
            foretold = hammer
                ? BoardTurn.Hammer(model, model.NumberAt(column, row), target, game.Panel.mergeMax)
                : BoardTurn.Magic(model, column, row, target, game.Panel.mergeCount, game.Panel.mergeMax);
            game.ClearFallingBlock();
            if (hammer) game.Panel.handleHammer(picked);
            else game.Panel.handleMagic(picked);
            game.RunUntilNextTurn();
        }

        Assert.Equal((foretold.Score, foretold.Coins), (data.getScore() - score, data.getCoin() - coins));
        if (words[0] == "continue")
        {
            Assert.Equal(StillBoard.Lost, foretold.Still);
            Assert.Equal(nameof(PanelName.LosePanel), game.TopPanel);
            model.KeepLowerRows();
            UIManager.Instance.closeTopView();
            game.Panel.continueGame();
            game.RunUntil(() => game.IsAiming);
        }
        if (foretold.Won)
        {
            // The win clears the board and refills it for the doubled target.
            Assert.Equal(BoardModel.NextTarget(target), data.getTargetNum());
            model.Clear();
            foreach (var b in BoardModel.Refill(data.getTargetNum())) model.Place(b.Column, b.Row, b.Number, b.Coin);
        }
        Assert.Equal(BoardCells.Of(model), game.Cells());
        Assert.Equal(BoardCells.Of(model), BoardCells.Of(game.Panel.model));
        Assert.Null(BoardInvariants.Check(game.Panel, game.Current));
    }

    /// <summary>
    /// Two 2s standing on two 4s, the hammer on the 4s: both 2s fall, and the one first in board
    /// order lands first, so the other moves onto it. The board order alone says where the merged
    /// 4 ends up; reversing the order of the falls moves it to the other column.
    /// </summary>
    [Theory]
    [InlineData("0,0=4 0,1=4 1,0=2 1,1=2", "0,0=4")]
    [InlineData("1,1=2 1,0=2 0,1=4 0,0=4", "0,1=4")]
    public void TheFirstBlockInBoardOrderFallsFirst(string board, string after)
    {
        var model = BoardCells.Model(board);
        BoardTurn.Hammer(model, 4, 64);
        Assert.Equal(after, BoardCells.Of(model));

        var game = new BoardFixture();
        foreach (var b in BoardCells.Parse(board)) game.Put(b.Column, b.Row, b.Number, b.Coin);
        game.Open();
        game.ClearFallingBlock();
        game.Panel.handleHammer(game.Settled().First(b => b.mNum == 4));
        game.RunUntilNextTurn();
        Assert.Equal(after, game.Cells());
    }
}
