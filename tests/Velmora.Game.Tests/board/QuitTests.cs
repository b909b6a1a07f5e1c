using System.Text.Json;
using Velmora.Game.Board;
using Velmora.Game.Economy;

namespace Velmora.Game.Tests.Board;

/// <summary>A quit at any moment keeps what the screen showed: the saved board is a standing board that agrees with the score.</summary>
public class QuitTests
{
    private readonly BoardFixture mGame = new();

    private string Saved => mGame.Prefs.GetString(MapManager.KEY_MAP, "<none>");

    /// <summary>The saved board as "row,column=number" in cell order, coins marked "$".</summary>
    private string SavedCells()
    {
        var records = JsonSerializer.Deserialize<List<Dictionary<string, int>>>(Saved)!;
        return string.Join(" ", records.OrderBy(r => r["row"]).ThenBy(r => r["column"])
            .Select(r => $"{r["row"]},{r["column"]}={r["mNum"]}{(r["hasCoin"] == 1 ? "$" : "")}"));
    }

    /// <summary>Saves at every frame of the turn and gathers each saved board with the score and coins counted when it was saved.</summary>
    private HashSet<string> SaveEveryFrame()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 120 && !mGame.IsAiming; i++)
        {
            MapManager.Instance.saveMap();
            seen.Add($"{SavedCells()} score={DataManager.Instance.getScore()} coins={DataManager.Instance.getCoin()}");
            mGame.Step();
        }
        Assert.True(mGame.IsAiming);
        return seen;
    }

    [Fact]
    public void ASaveMidMergeHoldsTheMergesOutcomeAndItsScore()
    {
        // A 2 steered beside a 2 moves onto it (4), which pulls the 4 with a coin above down onto it (8).
        mGame.Put(1, 0, 2);
        mGame.Put(1, 1, 4, coin: true);
        mGame.Open();
        mGame.Panel.steerToColumn(0);
        mGame.Panel.dropCurrent();
        mGame.Step();
        var seen = SaveEveryFrame();
        // Landed, the merge not begun; each merge saved as its outcome, never as the blocks on their way.
        Assert.Equal(
            ["0,0=2 0,1=2 1,1=4$ score=0 coins=0", "0,1=4 1,1=4$ score=8 coins=0", "0,1=8 score=16 coins=20"],
            seen.Order());
    }

    [Fact]
    public void ASaveDuringAMergeOfManyHoldsTheCoinedResult()
    {
        mGame.Put(1, 0, 4, coin: true);
        mGame.Put(3, 0, 4);
        mGame.Open();
        mGame.SetCurrent(4);
        mGame.Tap();
        var seen = SaveEveryFrame();
        Assert.Equal(["0,1=4$ 0,2=4 0,3=4 score=0 coins=0", "0,2=16$ score=12 coins=20"], seen.Order());
    }

    [Fact]
    public void ABlockThatMovedOntoItsNeighbourLeavesNoGapInTheSave()
    {
        // The 4 landing on row 1 of column 1 moves right onto the 4 of column 2; the 8 above it is set down in the save.
        mGame.Put(1, 0, 2);
        mGame.Put(2, 0, 16);
        mGame.Put(2, 1, 4);
        mGame.Put(0, 0, 32);
        mGame.Open();
        mGame.SetCurrent(4);
        mGame.Panel.steerToColumn(1);
        mGame.Panel.dropCurrent();
        mGame.Step();
        var seen = SaveEveryFrame();
        Assert.DoesNotContain(seen, s => s.Contains("0,1=2 0,2=16 1,1=4 1,2=4 score=8"));
        Assert.Contains("0,0=32 0,1=2 0,2=16 1,2=8 score=8 coins=0", seen);
    }

    [Fact]
    public void AQuitDuringTheWinsFlightWinsAtTheNextStart()
    {
        mGame.Put(2, 0, 32);
        mGame.Put(0, 0, 8);
        mGame.Open();
        mGame.SetCurrent(32);
        mGame.Tap();
        mGame.RunUntil(() => mGame.Panel.isWinning);
        mGame.Run(1.5);
        MapManager.Instance.saveMap();
        Assert.True(MapManager.Instance.isWon());
        Assert.Equal(64, DataManager.Instance.getTargetNum());

        var next = new BoardFixture();
        foreach (var key in new[] { MapManager.KEY_MAP, MapManager.KEY_WON, DataManager.KEY_TARGET_NUM })
            if (mGame.Prefs.HasKey(key))
            {
                if (key == MapManager.KEY_MAP) next.Prefs.SetString(key, mGame.Prefs.GetString(key, ""));
                else next.Prefs.SetInt(key, mGame.Prefs.GetInt(key, 0));
            }
        next.Open();
        Assert.Equal(128, DataManager.Instance.getTargetNum());
        Assert.False(MapManager.Instance.isWon());
        next.RunUntilNextTurn();
        Assert.Equal("0,0=8 0,1=32 0,2=64 0,3=16 0,4=4 1,1=2", next.Cells());
        Assert.True(next.IsAiming);
    }

    [Fact]
    public void ARedPacketLeftOnOfferIsOfferedAgainAtTheNextStart()
    {
        mGame.Put(2, 0, 2);
        mGame.Panel.mergeMax = 1;
        mGame.Open();
        mGame.TapAndSettle();
        Assert.Equal("RedBagPanel", mGame.TopPanel);
        Assert.True(MapManager.Instance.isPacketDue());
        // The quit's save.
        MapManager.Instance.saveMap();

        var next = new BoardFixture();
        next.Prefs.SetString(MapManager.KEY_MAP, mGame.Prefs.GetString(MapManager.KEY_MAP, ""));
        next.Prefs.SetInt(MapManager.KEY_PACKET_DUE, 1);
        next.Open();
        Assert.Equal("RedBagPanel", next.TopPanel);
        Assert.False(next.IsAiming);
        Assert.Equal("0,2=4", next.Cells());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWinThatEndsOrARestartClearsTheMark(bool restart)
    {
        mGame.Put(2, 0, 32);
        mGame.Open();
        mGame.SetCurrent(32);
        mGame.Tap();
        mGame.RunUntil(() => mGame.Panel.isWinning);
        Assert.True(MapManager.Instance.isWon());
        if (restart) mGame.Panel.resetGame();
        else mGame.RunUntilNextTurn();
        Assert.False(MapManager.Instance.isWon());
        Assert.Equal(restart ? 64 : 128, DataManager.Instance.getTargetNum());
    }
}
