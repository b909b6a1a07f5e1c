using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.Tests;
using Velmora.Game.Tests.Ads;
using Velmora.Game.Tests.Art;
using Velmora.Game.Tests.Audio;
using Velmora.Game.Tests.Board.Model;
using Velmora.Game.Tests.Economy;
using Velmora.Game.Tests.Frame;
using Velmora.Game.Tests.Host;
using Velmora.Game.Tests.Net;
using Velmora.Game.Tests.Screens;
using Velmora.Game.UI;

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
