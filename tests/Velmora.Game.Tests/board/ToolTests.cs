/*
 * Checks the two tools, the hammer that removes a number and the wand that doubles a block, from
 * taking one up to the next falling block. takeUpTool holds back new blocks and makes the standing
 * ones clickable; a click on a still board posts the picked block on the EventBus, where mPicks
 * collects it. Apply then plays the game screen's part, and the settle pass brings the next block.
 * Many tests turn on timing: the tool may come while a block falls, lands, merges or is cleared by
 * a win.
 */
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

public class ToolTests
{
    /// <summary>
    /// Roll 99 draws from the top end of a weight row: a 2 while 2 is the largest number, a 16 with
    /// a 64 on the board.
    /// </summary>
    private readonly BoardFixture mGame = new(new ScriptedRandom(99));
    private readonly List<Block> mPicks = new();

    public ToolTests()
    {
        // Picks are only collected here; a test applies the tool itself, which lets it look at the
        // board in between.
        EventBus.Instance.RegisterEvent<Block>(EventConstant.EVENT_BLOCK_DJ_CLICK, b => mPicks.Add(b));
    }

    private static DataManager Data => DataManager.Instance;

    /// <summary>What the game screen does when a pick arrives: put the tool away and apply it.</summary>
    private void Apply(Block block, bool hammer)
    {
        // Comes first because it ends the waiting state and makes the blocks unclickable again
        // before the tool sets the board in motion.
        mGame.Panel.putAwayTool();
        if (hammer) mGame.Panel.handleHammer(block);
        else mGame.Panel.handleMagic(block);
    }

    [Fact]
    public void TakingAToolUpWhileTheBlockFallsRemovesItAndSavesTheBoardWithoutIt()
    {
        mGame.Put(0, 0, 8);
        mGame.Open();
        // Kept in a variable, because Current will be another block once the next turn begins.
        var falling = mGame.Current;
        mGame.Run(1);
        mGame.Panel.takeUpTool();
        Assert.False(falling.Node.ActiveSelf);
        Assert.True(mGame.Panel.isUseDJ);
        // Steering is off while the tool waits and comes back with the next block.
        Assert.False(mGame.Panel.isEvent);
        Assert.All(mGame.Panel.activeBlocks(), b => Assert.True(b.button.Interactable));
        Assert.Equal("""[{"row":0,"column":0,"mNum":8,"hasCoin":0}]""", mGame.Prefs.GetString(MapManager.KEY_MAP));

        // No block enters while the tool waits, whatever runs the settle pass.
        mGame.Panel.checkAll();
        mGame.Run(2);
        Assert.DoesNotContain(mGame.Panel.activeBlocks(), b => b.isDown);

        mGame.Game.Click(mGame.Settled().Single().Node);
        Assert.Single(mPicks);
        Apply(mPicks[0], hammer: true);
        Assert.All(mGame.Panel.activeBlocks(), b => Assert.False(b.button.Interactable));
        mGame.RunUntilNextTurn();
        Assert.Equal("", mGame.Cells());
        Assert.True(mGame.Current.isDown);
        Assert.True(mGame.Panel.isEvent);
    }

    [Fact]
    public void TakingAToolUpAfterTheLandingLeavesTheBlockToBePicked()
    {
        mGame.Open();
        var landed = mGame.Current;
        mGame.TapAndSettle();
        var next = mGame.Current;
        mGame.Tap();
        // Stops at the landing, before the merge with the first 2. From here on the block belongs
        // to the board, so taking up the tool must not remove it.
        mGame.RunUntil(() => !next.isDown);
        mGame.Panel.takeUpTool();
        Assert.True(next.Node.ActiveSelf);
        mGame.RunUntil(() => mGame.Panel.isBoardStill());
        // The landed 2 moved down onto the first one and stays on the board as the 4.
        Assert.Equal("0,2=4", mGame.Cells());
        Assert.True(next.isOnBoard);
        Assert.False(landed.isOnBoard);
        next.blockClick();
        Assert.Equal([next], mPicks);
    }

    [Fact]
    public void TheHammerSmashesEveryBlockOfTheNumberWithoutPayAndTheBlocksAboveFall()
    {
        // Three 4s in separate columns, two of them carrying a block. Smashing them drops the 8
        // and the 16 to row 0 and leaves the 2 alone; the coin on this 4 is lost unpaid.
        mGame.Put(0, 0, 4, coin: true);
        mGame.Put(0, 1, 8);
        mGame.Put(2, 0, 4);
        mGame.Put(2, 1, 16);
        mGame.Put(4, 0, 4);
        mGame.Put(3, 0, 2);
        mGame.Open();
        mGame.ClearFallingBlock();
        // Set to values other than zero so that the test can tell a merge counter that is reset
        // from a score that is left as it was.
        mGame.Panel.mergeCount = 3;
        Data.addScore(40, false);

        mGame.Panel.handleHammer(mGame.Settled().First(b => b.mNum == 4));
        Assert.Equal(0, mGame.Panel.mergeCount);
        mGame.RunUntilNextTurn();
        Assert.Equal("0,0=8 0,2=16 0,3=2", mGame.Cells());
        Assert.Equal(40, Data.getScore());
        Assert.Equal(0, Data.getCoin());
        Assert.True(mGame.Current.isDown);
    }

    [Fact]
    public void SmashingTheOnlyLargestNumberLowersTheNextBlocksWeights()
    {
        mGame.Put(0, 0, 64);
        mGame.Open();
        mGame.TapAndSettle();
        // The first block is always a 2; with 64 about, r 99 now draws a 16.
        Assert.Equal(64, mGame.Panel.maxNum);
        Assert.Equal(16, mGame.Current.mNum);

        mGame.Panel.takeUpTool();
        // Taking up the tool removed the falling 16, so after the 64 only the landed 2 is left and
        // the largest number drops to 2.
        Apply(mGame.Settled().First(b => b.mNum == 64), hammer: true);
        mGame.RunUntilNextTurn();
        Assert.Equal(2, mGame.Panel.maxNum);
        Assert.Equal(2, mGame.Current.mNum);
    }

    [Fact]
    public void TheWandOnAThirtyTwoWinsAtTargetSixtyFour()
    {
        var block = mGame.Put(0, 0, 32);
        mGame.Open();
        mGame.Panel.takeUpTool();
        Apply(block, hammer: false);
        // The number doubles at once, 32 to 64, which meets the target. The win raises the target
        // to 128 but the doubling itself scores nothing.
        Assert.Equal(64, block.mNum);
        Assert.True(mGame.Panel.isWinning);
        mGame.RunUntilNextTurn();
        Assert.Equal(128, Data.getTargetNum());
        Assert.Equal(0, Data.getScore());
    }

    [Fact]
    public void TheWandOnAFourBesideAnEightMergesIntoSixteenAfterThePulse()
    {
        var four = mGame.Put(0, 0, 4);
        mGame.Put(1, 0, 8);
        mGame.Open();
        mGame.Panel.takeUpTool();
        Apply(four, hammer: false);
        Assert.Equal(8, four.mNum);
        // Doubled but not merged yet: count is still 0, and the merge with the 8 follows later.
        Assert.Equal(0, four.count);
        mGame.RunUntilNextTurn();
        Assert.Equal("0,1=16", mGame.Cells());
        Assert.Equal(8, Data.getScore());
        // Only the merge counts; the wand's doubling is not one.
        Assert.Equal(1, mGame.Panel.mergeCount);
    }

    [Fact]
    public void AClickWithoutAToolDoesNothing()
    {
        var block = mGame.Put(0, 0, 4);
        mGame.Open();
        // Tried both as a direct call and as a click on the node, so that the block's own check is
        // tested as well as its button.
        block.blockClick();
        mGame.Game.Click(block.Node);
        Assert.Empty(mPicks);
        Assert.True(mGame.Current.isDown);
    }

    [Fact]
    public void APickDuringARunningMergeIsIgnoredAndTheToolWaitsForTheStillBoard()
    {
        var lower = mGame.Put(2, 0, 4);
        var other = mGame.Put(4, 0, 2);
        mGame.Open();
        mGame.SetCurrent(4);
        var falling = mGame.Current;
        mGame.Tap();
        mGame.RunUntil(() => !falling.isDown);
        mGame.Panel.takeUpTool();
        // The landed 4 is about to merge down into the lower 4: neither may be picked now.
        lower.blockClick();
        falling.blockClick();
        // This 2 has no part in the merge, but it is refused too: the whole board has to be still.
        other.blockClick();
        Assert.Empty(mPicks);

        mGame.RunUntil(() => mGame.Panel.isBoardStill());
        Assert.Equal("0,2=8 0,4=2", mGame.Cells());
        Assert.DoesNotContain(mGame.Panel.activeBlocks(), b => b.isDown);
        falling.blockClick();
        Assert.Equal([falling], mPicks);
    }

    [Fact]
    public void AToolAppliedWhileTheBoardMovesActsWhenItIsStillWithoutLosingOrDoublingBlocks()
    {
        mGame.Put(2, 0, 4);
        var other = mGame.Put(0, 0, 2);
        mGame.Open();
        mGame.SetCurrent(4);
        var falling = mGame.Current;
        mGame.Tap();
        mGame.RunUntil(() => !falling.isDown);
        // Called between landing and merge. The hammer waits for the 4s to become an 8, then
        // removes the 2; acting at once would disturb blocks on their way.
        mGame.Panel.handleHammer(other);
        mGame.RunUntilNextTurn();
        Assert.Equal("0,2=8", mGame.Cells());
        Assert.Single(mGame.Panel.activeBlocks(), b => b.isDown);
        Assert.Contains(mGame.Log.Infos, l => l.Contains("the tool waits"));
    }

    [Fact]
    public void ABlockTakenOffInItsFallComesBackFromThePoolWithoutItsOldFall()
    {
        // The wand turns this 32 into 64 and wins, and the refill after the win draws blocks from
        // the pool.
        var block = mGame.Put(2, 0, 32);
        mGame.Open();
        var taken = mGame.Current;
        mGame.Run(1);
        mGame.Panel.takeUpTool();
        Apply(block, hammer: false);
        mGame.RunUntilNextTurn();
        // The refill took the block that was taken off mid-fall out of the pool again.
        Assert.True(taken.isOnBoard);
        Assert.False(taken.isMoving);
        var cell = taken.Node.LocalPosition;
        // Pausing and resuming would set an old fall going again if the reused block still held
        // it; its position must therefore not change.
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
        mGame.Run(1);
        Assert.Equal(cell, taken.Node.LocalPosition);
        // Nothing stays "moving", so the next landing still ends in a settle pass.
        mGame.TapAndSettle();
        Assert.True(mGame.IsAiming);
    }

    [Fact]
    public void BlocksClearedWhileAToolWaitsDoNotComeBackPickable()
    {
        // Columns 0 and 4 are stacked from row 0 and column 2 on top of this 32, with no equal
        // blocks touching. The 32 dropped into column 1 then has one match, this one, and makes
        // the winning 64.
        mGame.Put(2, 0, 32);
        for (int column = 0; column < 5; column += 2)
            for (int row = column == 2 ? 1 : 0; row < 3; row++) mGame.Put(column, row, 2 << (row + column));
        mGame.Open();
        mGame.SetCurrent(32);
        mGame.Panel.steerToColumn(1);
        mGame.Panel.dropCurrent();
        var landed = mGame.Current;
        mGame.RunUntil(() => !landed.isDown);
        mGame.Panel.takeUpTool();
        // A target of 128 shows that the win has ended, so the blocks now standing include its
        // refill.
        mGame.RunUntil(() => DataManager.Instance.getTargetNum() == 128 && mGame.Panel.isBoardStill());
        Assert.All(mGame.Settled(), b => Assert.True(b.button.Interactable));

        mGame.Game.Click(mGame.Settled().First(b => b.mNum == 2).Node);
        Apply(Assert.Single(mPicks), hammer: true);
        // The next blocks come out of the pool among those cleared by the win.
        for (int turn = 0; turn < 3; turn++)
        {
            Assert.True(mGame.IsAiming);
            Assert.False(mGame.Current.button.Interactable);
            // Clicks on the falling block itself. Were its button still enabled from its earlier
            // time on the board, the click would be taken as a pick and the block would not drop.
            mGame.Host.Click(mGame.Current.Node);
            mGame.Step();
            Assert.False(mGame.Current.isMoveSlow);
            mGame.RunUntilNextTurn();
        }
    }
}
