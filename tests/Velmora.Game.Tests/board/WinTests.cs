/*
 * Plays winning merges through the game panel of a BoardFixture and checks the doubled target, the
 * refilled board and the timing of the animation. A test puts blocks on the board, opens the game,
 * sets the number of the falling block and taps, in that order, then runs the clock to the moment
 * it wants to look at. The target is read back from the shared DataManager, and the end of the
 * winner's flight is heard as an event on the EventBus.
 */
using System.Numerics;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

public class WinTests
{
    private readonly BoardFixture mGame = new();

    private static DataManager Data => DataManager.Instance;

    [Theory]
    // The target reached; the board after the refill (row,column=number).
    [InlineData(64, "0,0=8 0,1=32 0,2=64 0,3=16 0,4=4 1,1=2")]
    [InlineData(128, "0,0=16 0,1=64 0,2=128 0,3=32 0,4=8 1,1=4 1,3=2")]
    [InlineData(256, "0,0=32 0,1=128 0,2=256 0,3=64 0,4=16 1,1=8 1,3=4")]
    public void ReachingTheTargetDoublesItAndRefillsWithItsHalves(int target, string refill)
    {
        // The falling block and the one under it are both half the target, so a single merge
        // reaches it: 32 on 32 makes 64. The 2 in column 0 takes no part and has to give way to
        // the refill.
        Data.setTargetNum(target);
        mGame.Put(2, 0, target / 2);
        mGame.Put(0, 0, 2);
        mGame.Open();
        mGame.SetCurrent(target / 2);
        // Starts above zero, so the zero checked below shows that a win resets the count.
        mGame.Panel.mergeCount = 4;
        mGame.TapAndSettle();

        Assert.Equal(target * 2, Data.getTargetNum());
        Assert.Equal(refill, mGame.Cells());
        Assert.Equal(0, mGame.Panel.mergeCount);
        Assert.All(mGame.Settled(), b =>
        {
            Assert.Equal(new Vector3(GamePanel.initX[b.column], GamePanel.initY[b.row], 0), b.Node.LocalPosition);
            Assert.Equal(Vector3.One, b.Node.LocalScale);
            Assert.Equal(GameConstant.BLOCK_SORTING, b.canvas.SortingOrder);
        });
        Assert.False(mGame.Container.Find("WinBc")!.ActiveSelf);
        Assert.Null(mGame.TopPanel);
        Assert.True(mGame.Current.isDown);
    }

    [Fact]
    public void AMergePastTheTargetWinsAndTheTargetOnlyDoubles()
    {
        mGame.Put(2, 0, 32);
        mGame.Put(1, 0, 2);
        mGame.Put(1, 1, 32);
        mGame.Open();
        mGame.SetCurrent(32);
        mGame.TapAndSettle();
        // The 32 lands on one 32 and beside another and becomes 128, twice the target of 64. The
        // new target is still 64 * 2, not 256, and the 12 points are those of two neighbours.
        Assert.Equal(128, Data.getTargetNum());
        Assert.Equal(12, Data.getScore());
        Assert.Equal("0,0=8 0,1=32 0,2=64 0,3=16 0,4=4 1,1=2", mGame.Cells());
    }

    [Fact]
    public void TheWinnerFliesToTheCentreWaitsThenIntoTheTargetAndAPauseHoldsTheFlight()
    {
        mGame.Put(2, 0, 32);
        mGame.Open();
        mGame.SetCurrent(32);
        // Kept in a variable because the panel moves on to another current block after the win.
        var block = mGame.Current;
        int wins = 0;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_GAME_WIN, () => wins++);
        mGame.Tap();
        mGame.RunUntil(() => block.mNum == 64);
        var backdrop = mGame.Container.Find("WinBc")!;
        Assert.True(backdrop.ActiveSelf);
        Assert.Equal(GameConstant.WIN_SORTING, block.canvas.SortingOrder);
        Assert.True(mGame.Panel.isWinning);

        // The first stage takes one second; the extra frame carries the block past its end.
        mGame.Run(1 + BoardFixture.Frame);
        Assert.Equal(Vector3.Zero, block.Node.LocalPosition);
        Assert.Equal(1.5f, block.Node.LocalScale.X);

        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        mGame.Run(5);
        Assert.Equal(0, wins);
        Assert.True(block.Node.ActiveSelf);
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);

        // Then the second stage's second of rest, and its second of flight.
        mGame.Run(0.9);
        Assert.Equal(Vector3.Zero, block.Node.LocalPosition);
        // 0.1 s of rest and 1 s of flight remain, so 1.2 s is enough.
        mGame.RunUntil(() => wins == 1, 1.2);
        // The winner went back to the pool, and the refill has taken every block out again.
        Assert.Equal(6, mGame.Settled().Count);
        Assert.False(backdrop.ActiveSelf);
        Assert.Equal(GameConstant.BLOCK_SORTING, block.canvas.SortingOrder);
    }

    [Fact]
    public void TheRefillComesOutOneBlockEveryHalfSecondFromTheTargetDisplay()
    {
        mGame.Put(2, 0, 32);
        mGame.Open();
        mGame.SetCurrent(32);
        bool won = false;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_GAME_WIN, () => won = true);
        mGame.Tap();
        mGame.RunUntil(() => won);
        var refill = mGame.Settled();
        Assert.Equal(6, refill.Count);
        var target = mGame.Container.Find("targetContainer")!.Position;
        // Compares x and y in world space, since the display and the blocks have different
        // parents.
        Assert.All(refill, b => Assert.Equal(new Vector2(target.X, target.Y), new Vector2(b.Node.Position.X, b.Node.Position.Y)));
        mGame.Run(0.5);
        // Half a second in, the first block has nearly grown to full size while the second has
        // just started.
        Assert.InRange(refill[0].Node.LocalScale.X, 0.96f, 1f);
        Assert.InRange(refill[1].Node.LocalScale.X, 0.1f, 0.15f);
        Assert.True(mGame.Panel.isWinning);
        mGame.RunUntilNextTurn();
        Assert.False(mGame.Panel.isWinning);
        // The win alone takes three seconds: flight, rest and flight.
        Assert.InRange(mGame.World.Time, 3, 12);
    }
}
