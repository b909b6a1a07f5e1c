/*
 * Checks what MapManager writes to the preferences and what the board makes of it when it opens. A
 * test either puts blocks down and reads the saved text, or stores a text first and opens the
 * board from it. The stored value must therefore be set before Open, which restores the board and
 * then saves it. Lost and won games, continuing and restarting are covered too, since they decide
 * which blocks, counters and marks outlive a game.
 */
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

public class PersistenceTests
{
    private readonly BoardFixture mGame = new();

    private string Saved => mGame.Prefs.GetString(MapManager.KEY_MAP, "<none>");

    [Fact]
    public void TheTurnSavesTheBoardInChildOrderAsCompactJson()
    {
        mGame.Put(2, 0, 4);
        mGame.Put(2, 1, 8, coin: true);
        mGame.Open();
        // Opening the board has already saved it, without the block that is falling.
        Assert.Equal("""[{"row":0,"column":2,"mNum":4,"hasCoin":0},{"row":1,"column":2,"mNum":8,"hasCoin":1}]""", Saved);
    }

    [Fact]
    public void AnEmptyBoardIsSavedAsAnEmptyList()
    {
        mGame.Open();
        Assert.Equal("[]", Saved);
    }

    [Fact]
    public void NothingIsSavedDuringTheSlowFallButAFastDropIsSavedInItsTargetCell()
    {
        var four = mGame.Put(0, 0, 4);
        mGame.Open();
        var before = Saved;
        // The board changes under the slow fall (16 where the 4 stood): nothing is written yet.
        mGame.Panel.model.Remove(0, 0);
        // Model and block are changed together so that they agree on the 16. The old sibling index
        // keeps the block's place in the child order, which is the order of the save.
        mGame.Panel.model.Place(0, 0, 16, false, four.Node.SiblingIndex);
        four.mNum = 16;
        MapManager.Instance.saveMap();
        Assert.Equal(before, Saved);

        // After the tap the block's cell is settled although it is still in the air, so the save
        // can record the 2 at row 0, column 2.
        mGame.Tap();
        MapManager.Instance.saveMap();
        Assert.Equal("""[{"row":0,"column":0,"mNum":16,"hasCoin":0},{"row":0,"column":2,"mNum":2,"hasCoin":0}]""", Saved);
    }

    [Fact]
    public void SavingWithoutABoardChangesNothing()
    {
        // The board is not opened here, so a save has nothing to write and must not overwrite the
        // stored text.
        mGame.Prefs.SetString(MapManager.KEY_MAP, "kept");
        MapManager.Instance.saveMap();
        Assert.Equal("kept", Saved);
    }

    /// <summary>
    /// Records are judged one by one, and a bad one costs only itself; text that is not a list
    /// gives an empty board. A missing row counts as -1 and is refused, a missing mNum counts as 2,
    /// and a coin needs the number 1: 2 means no coin, while true drops the record. The first
    /// record keeps a contested cell. Blocks over a gap are set down, so rows 3 and 1 of an
    /// otherwise empty column become rows 1 and 0.
    /// </summary>
    [Theory]
    // The stored text; the board restored from it; part of what the log says.
    [InlineData("[]", "", null)]
    [InlineData("", "", null)]
    [InlineData("not json", "", "could not be read")]
    [InlineData("""{"row":0,"column":1,"mNum":4}""", "", "could not be read")]
    [InlineData("""[{"row":0,"column":1,"mNum":4,"hasCoin":0},{"row":"x","column":2,"mNum":8}]""", "0,1=4", "record 1 dropped")]
    [InlineData("""[{"row":0,"column":1,"mNum":4.5},{"row":0,"column":3,"mNum":8,"hasCoin":true}]""", "", "record 0 dropped")]
    [InlineData("""[null,5,"x",[],{"row":0,"column":1,"mNum":2}]""", "0,1=2", "record 3 dropped (not a block record)")]
    [InlineData("""[{"row":7,"column":0,"mNum":4},{"row":0,"column":5,"mNum":4},{"row":-1,"column":0},{"row":0,"column":3,"mNum":8}]""", "0,3=8", "row 7, column 0 is outside the board")]
    [InlineData("""[{"row":0,"column":0,"mNum":4},{"row":0,"column":0,"mNum":8}]""", "0,0=4", "row 0, column 0 is already taken")]
    [InlineData("""[{"row":0,"column":0,"mNum":3},{"row":0,"column":1,"mNum":0},{"row":0,"column":2,"mNum":-4},{"row":0,"column":3,"mNum":1},{"row":0,"column":4,"mNum":16}]""", "0,4=16", "3 is not a block number")]
    [InlineData("""[{"column":1,"mNum":4},{"row":0,"column":1}]""", "0,1=2", "row -1, column 1 is outside the board")]
    [InlineData("""[{"row":3,"column":0,"mNum":4},{"row":1,"column":0,"mNum":8}]""", "0,0=8 1,0=4", "set down from row 3 to row 1")]
    [InlineData("""[{"row":0,"column":1,"mNum":4,"hasCoin":1},{"row":0,"column":3,"mNum":4,"hasCoin":2}]""", "0,1=4$ 0,3=4", null)]
    public void ADamagedOrHandEditedBoardRestoresWhatIsValid(string stored, string cells, string? logged)
    {
        mGame.Prefs.SetString(MapManager.KEY_MAP, stored);
        mGame.Open();
        Assert.Equal(cells, mGame.Cells());
        Assert.Equal((2, 2), (mGame.Current.mNum, mGame.Current.column));
        // With no expected message, the restore must log neither a warning nor an error.
        if (logged != null) Assert.Contains(mGame.Log.Lines, l => l.Message.Contains(logged));
        else Assert.Empty(mGame.Log.Warnings.Concat(mGame.Log.Errors));
    }

    [Fact]
    public void ARestoredBoardStandsWithoutChecksAndTheFirstBlockIsATwo()
    {
        // The 64 already equals the starting target, yet restoring it must not set off a win.
        mGame.Prefs.SetString(MapManager.KEY_MAP, """[{"row":0,"column":2,"mNum":64,"hasCoin":0},{"row":1,"column":2,"mNum":1024,"hasCoin":1}]""");
        mGame.Open();
        Assert.Equal("0,2=64 1,2=1024$", mGame.Cells());
        Assert.Equal((2, 2), (mGame.Current.mNum, mGame.Current.row));
        Assert.All(mGame.Settled(), b => Assert.Equal(System.Numerics.Vector3.One, b.Node.LocalScale));
    }

    [Theory]
    // Lost while aiming (the board saved before the block came has no block in the top row), lost
    // by a full top row, and a game continued or started over since.
    [InlineData(1, "LosePanel")]
    [InlineData(0, null)]
    public void AGameLeftLostIsLostAgainWhateverTheBoardShows(int lost, string? panel)
    {
        mGame.Prefs.SetString(MapManager.KEY_MAP, """[{"row":0,"column":1,"mNum":8,"hasCoin":0},{"row":1,"column":1,"mNum":4,"hasCoin":0}]""");
        mGame.Prefs.SetInt(MapManager.KEY_LOST, lost);
        mGame.Open();
        Assert.Equal(panel, mGame.TopPanel);
        Assert.Equal(panel == null, mGame.IsAiming);
        if (panel == null) return;

        UIManager.Instance.closeTopView();
        mGame.Panel.continueGame();
        // The default of -1 makes sure that a 0 was really stored, and not that the key is
        // missing.
        Assert.Equal(0, mGame.Prefs.GetInt(MapManager.KEY_LOST, -1));
        Assert.Equal("0,1=8 1,1=4", mGame.Cells());
    }

    [Fact]
    public void ARestoredBoardReachingTheTopRowShowsTheLossAndContinuingKeepsTheLowerTwoRows()
    {
        // Seven rows reach the top: 2, 4, 8, 2, 4, 8, 2, so no equal blocks touch. Row 1 carries a
        // coin. In these raw strings doubled braces insert a value and single ones are JSON.
        var column = string.Join(",", Enumerable.Range(0, 7).Select(r => $$"""{"row":{{r}},"column":0,"mNum":{{2 << (r % 3)}},"hasCoin":{{(r == 1 ? 1 : 0)}}}"""));
        mGame.Prefs.SetString(MapManager.KEY_MAP, $$"""[{{column}},{"row":0,"column":3,"mNum":32,"hasCoin":0},{"row":2,"column":3,"mNum":64,"hasCoin":0}]""");
        mGame.Open();
        Assert.Equal("LosePanel", mGame.TopPanel);
        Assert.Null(mGame.Panel.mCurrentShockBlock);
        Assert.Equal(9, mGame.Settled().Count);

        UIManager.Instance.closeTopView();
        mGame.Panel.continueGame();
        // The 64 was stored in row 2 above an empty cell and set down to row 1, so it is among the
        // two rows that are kept.
        Assert.Equal("0,0=2 0,3=32 1,0=4$ 1,3=64", mGame.Cells());
        Assert.True(mGame.IsAiming);
        Assert.Equal(0, DataManager.Instance.getCoin());
    }

    [Fact]
    public void RestartingClearsTheBoardButKeepsScoreCoinsTargetAndTheMergeCounter()
    {
        mGame.Put(0, 0, 8);
        mGame.Put(1, 0, 16, coin: true);
        mGame.Open();
        DataManager.Instance.addScore(30, true);
        DataManager.Instance.addCoin(7);
        DataManager.Instance.setTargetNum(256);
        mGame.Panel.mergeCount = 3;
        mGame.Panel.resetGame();
        Assert.Equal("", mGame.Cells());
        Assert.True(mGame.IsAiming);
        Assert.Equal((30, 7, 256, 3), (DataManager.Instance.getScore(), DataManager.Instance.getCoin(), DataManager.Instance.getTargetNum(), mGame.Panel.mergeCount));
        Assert.Equal("[]", Saved);
    }

    [Fact]
    public void RestartingDuringAWinLeavesNoFlightOrRefillBehind()
    {
        // 32 on 32 makes 64, the starting target, and so starts the win.
        mGame.Put(2, 0, 32);
        mGame.Open();
        mGame.SetCurrent(32);
        mGame.Tap();
        mGame.RunUntil(() => mGame.Panel.isWinning);
        mGame.Run(1.5);
        mGame.Panel.resetGame();
        Assert.False(mGame.Container.Find("WinBc")!.ActiveSelf);
        // Long enough for a flight or refill that survived the restart to put blocks on the board.
        mGame.Run(8);
        Assert.Equal("", mGame.Cells());
        Assert.Single(mGame.Panel.activeBlocks());
        // The target goes up when the win ends; a win cut short leaves it at 64.
        Assert.Equal(64, DataManager.Instance.getTargetNum());
    }
}
