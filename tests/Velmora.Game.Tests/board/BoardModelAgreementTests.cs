namespace Velmora.Game.Tests.Board;

/// <summary>
/// The board on the screen plays a turn as its model foretells it: the cells it ends with, the
/// score and coins it pays, and whether it wins, for a block dropped into the middle column.
/// </summary>
public class BoardModelAgreementTests
{
    [Theory]
    [InlineData("0,2=4", 4)]
    [InlineData("0,1=2 0,2=4 1,1=4", 4)]
    [InlineData("0,1=2 0,2=4 0,3=2 1,1=4 1,3=4", 4)]
    [InlineData("0,1=4$ 1,1=8$", 4)]
    [InlineData("0,0=8 0,1=4 0,2=2 0,3=16 1,1=2", 2)]
    [InlineData("0,1=2 0,2=32 1,1=32", 32)]
    public void ATurnOnTheBoardEndsAsTheModelForetells(string board, int number)
    {
        var game = new BoardFixture();
        foreach (var b in BoardCells.Parse(board)) game.Put(b.Column, b.Row, b.Number, b.Coin);
        game.Open();
        game.SetCurrent(number);
        var model = new BoardModel();
        foreach (var b in game.Panel.readBoard(except: game.Current).Blocks) model.Place(b.Column, b.Row, b.Number, b.Coin);
        var data = DataManager.Instance;
        var (score, coins) = (data.getScore(), data.getCoin());
        var foretold = BoardTurn.Land(model, 2, number, data.getTargetNum(), GamePanel.mergeCount, game.Panel.mergeMax);

        game.TapAndSettle();

        Assert.Equal((foretold.Score, foretold.Coins), (data.getScore() - score, data.getCoin() - coins));
        if (foretold.Won)
        {
            Assert.Equal(128, data.getTargetNum());
            return;
        }
        Assert.Equal(BoardCells.Of(model), game.Cells());
    }
}
