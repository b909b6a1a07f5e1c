using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

/// <summary>
/// While a panel, an advert or a card is over the board nothing on it moves or decides, and it all
/// goes on from where it stood when the last one closes.
/// </summary>
public class BoardHoldTests
{
    private readonly BoardFixture mGame = new();

    /// <summary>Every block handed out: cell, number, coin, where it is drawn and how big; and the score.</summary>
    private string Snapshot() =>
        string.Join(" ", mGame.Panel.activeBlocks().Select(b =>
            string.Create(CultureInfo.InvariantCulture, $"{b.column},{b.row}={b.mNum}{(b.hasCoin ? "$" : "")}@{b.Node.LocalPosition.X:F2},{b.Node.LocalPosition.Y:F2}x{b.Node.LocalScale.X:F3},{b.Node.LocalScale.Y:F3}")))
        + " score=" + DataManager.Instance.getScore() + " panel=" + mGame.TopPanel;

    // A 4 dropped on 16, 8, 4 in the middle column beside a 32: four merges in a chain (8, 16, 32, 64).
    private Block ChainOfFour()
    {
        mGame.Prefs.SetInt(DataManager.KEY_TARGET_NUM, 1024);
        mGame.Put(2, 0, 16);
        mGame.Put(2, 1, 8);
        mGame.Put(2, 2, 4);
        mGame.Put(1, 0, 32);
        mGame.Open();
        mGame.SetCurrent(4);
        var block = mGame.Current;
        mGame.Tap();
        return block;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.05)]
    [InlineData(0.12)]
    [InlineData(0.2)]
    [InlineData(0.27)]
    [InlineData(0.35)]
    [InlineData(0.45)]
    [InlineData(0.6)]
    public void APanelOpenedAtAnyMomentOfAChainHoldsTheBoardUntilItCloses(double after)
    {
        ChainOfFour();
        mGame.Run(after);
        UIManager.Instance.openPanel(nameof(PanelName.RedBagPanel));
        mGame.Step();
        var held = Snapshot();
        mGame.Run(5);
        Assert.Equal(held, Snapshot());
        Assert.True(mGame.Panel.isHeld);

        UIManager.Instance.closeTopView();
        mGame.RunUntilNextTurn();
        // The same end as without the panel: one 64 where the 32 stood, and four merges' score.
        Assert.Equal("0,1=64", mGame.Cells());
        Assert.Equal(4 * MergeTable.Score(1), DataManager.Instance.getScore());
        Assert.True(mGame.IsAiming);
    }

    [Fact]
    public void ALossDueAtTheEndOfAChainWaitsForThePanelAndThenComes()
    {
        // Rows 0 to 5 of column 2 are stacked; the 2 dropped there merges with the 2 below, then the
        // column settles; a 64 in the top row of column 0 makes the still board a loss.
        for (int row = 0; row < 6; row++) mGame.Put(0, row, 128 << row);
        mGame.Put(2, 0, 2);
        mGame.Prefs.SetInt(DataManager.KEY_TARGET_NUM, 1 << 20);
        mGame.Open();
        mGame.Tap();
        mGame.RunUntil(() => mGame.Current.isDown == false);
        // Landed: a 7th block goes into column 0 only by hand, so the still board has the top row.
        mGame.Put(0, 6, 2);
        UIManager.Instance.openPanel(nameof(PanelName.RedBagPanel));
        mGame.Step();
        mGame.Run(5);
        Assert.Equal("RedBagPanel", mGame.TopPanel);
        Assert.False(MapManager.Instance.isLost());

        UIManager.Instance.closeTopView();
        mGame.RunUntil(() => mGame.TopPanel != null);
        Assert.Equal("LosePanel", mGame.TopPanel);
    }

    [Fact]
    public void APausedGameProbesNothing()
    {
        // Under the pause card game time stops; the one-frame wait before a merge probe must not run either.
        var card = PauseCard.Build(mGame.World);
        mGame.Put(2, 0, 4);
        mGame.Open();
        mGame.SetCurrent(4);
        var block = mGame.Current;
        mGame.Tap();
        mGame.RunUntil(() => !block.isDown);
        card.Pause();
        var held = Snapshot();
        mGame.Step(120);
        Assert.Equal(held, Snapshot());
        Assert.Equal(0, mGame.Panel.mergeCount);
        card.Resume();
        mGame.RunUntilNextTurn();
        Assert.Equal("0,2=8", mGame.Cells());
    }

    [Fact]
    public void AMarkedCardHoldsTheBoardWhileItIsShown()
    {
        mGame.Open();
        var falling = mGame.Current;
        mGame.Run(0.5);
        var card = new Node(mGame.World, "HintCard", mGame.Game.Canvas);
        card.AddComponent<BoardCoverMark>();
        mGame.Step();
        float y = falling.Node.LocalPosition.Y;
        mGame.Run(3);
        Assert.Equal(y, falling.Node.LocalPosition.Y);
        card.SetActive(false);
        mGame.Run(0.5);
        Assert.True(falling.Node.LocalPosition.Y < y);
        card.SetActive(true);
        mGame.Step();
        card.Destroy();
        mGame.Step();
        Assert.False(mGame.Panel.isHeld);
    }

    [Fact]
    public void ANextBlockAskedForUnderAPanelComesWhenItCloses()
    {
        mGame.Open();
        mGame.ClearFallingBlock();
        var before = mGame.Current;
        UIManager.Instance.openPanel(nameof(PanelName.RedBagPanel));
        mGame.Step();
        mGame.Panel.startNext();
        mGame.Run(2);
        Assert.Same(before, mGame.Current);
        Assert.False(before.Node.ActiveSelf);
        UIManager.Instance.closeTopView();
        mGame.Step();
        Assert.True(mGame.IsAiming);
        // Asked twice while held, it still comes once.
        mGame.ClearFallingBlock();
        UIManager.Instance.openPanel(nameof(PanelName.RedBagPanel));
        mGame.Step();
        mGame.Panel.startNext();
        mGame.Panel.startNext();
        UIManager.Instance.closeTopView();
        mGame.Step(2);
        Assert.Single(mGame.Panel.activeBlocks(), b => b.isDown);
    }

    [Fact]
    public void AToolPutBackAfterTheBoardWentStillBringsTheNextBlock()
    {
        // Taken up while the landed block's merge still runs: the settle pass stops at the next block.
        mGame.Put(2, 0, 2);
        mGame.Open();
        var landing = mGame.Current;
        mGame.Tap();
        mGame.RunUntil(() => !landing.isDown);
        mGame.Panel.takeUpTool();
        Assert.Null(mGame.Panel.setAsideBlock);
        mGame.RunUntil(() => mGame.Panel.isBoardStill());
        mGame.Run(1);
        Assert.False(mGame.IsAiming);

        mGame.Panel.putBackTool();
        Assert.True(mGame.IsAiming);
        Assert.Equal("0,2=4", mGame.Cells());
    }

    [Fact]
    public void AScreensPauseWithoutItsEndIsEndedByTheCloseOfTheLastCover()
    {
        mGame.Open();
        var falling = mGame.Current;
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        UIManager.Instance.openPanel(nameof(PanelName.RedBagPanel));
        mGame.Run(1);
        UIManager.Instance.closeTopView();
        mGame.Step();
        float y = falling.Node.LocalPosition.Y;
        mGame.Run(0.5);
        Assert.True(falling.Node.LocalPosition.Y < y, "the board should play on once nothing covers it");
    }
}
