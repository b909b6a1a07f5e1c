using Velmora.Game.Board;

namespace Velmora.Game.Tests.Board;

/// <summary>The still board's check: a block that does not mirror its cell in the board's model is caught.</summary>
public class BoardInvariantsTests
{
    private readonly BoardFixture mGame = new();

    [Fact]
    public void AStillBoardWhoseBlocksMirrorTheirCellsIsSound()
    {
        mGame.Put(0, 0, 4, coin: true);
        mGame.Put(1, 0, 8);
        mGame.Open();
        Assert.Null(BoardInvariants.Check(mGame.Panel, mGame.Current));
    }

    [Theory]
    [InlineData("number", "the 16 of row 0, column 0 shows what its cell does not hold")]
    [InlineData("coin", "the 4 of row 0, column 0 shows what its cell does not hold")]
    [InlineData("cell", "the 4 of row 0, column 0 is not the board's block of its cell")]
    [InlineData("model", "the board holds 3 blocks and shows 2")]
    public void ABlockThatDriftsFromItsCellIsCaught(string drift, string problem)
    {
        var four = mGame.Put(0, 0, 4);
        mGame.Put(1, 0, 8);
        mGame.Open();
        switch (drift)
        {
            case "number": four.mNum = 16; break;
            case "coin": four.hasCoin = true; break;
            case "cell":
                // The model holds the 4 in another cell than the one its block shows.
                mGame.Panel.model.Remove(0, 0);
                mGame.Panel.model.Place(3, 0, 4);
                four.Node.LocalPosition = new System.Numerics.Vector3(GamePanel.initX[0], GamePanel.initY[0], 0);
                break;
            default: mGame.Panel.model.Place(4, 0, 2); break;
        }
        Assert.Equal(problem, BoardInvariants.Check(mGame.Panel, mGame.Current));
    }
}
