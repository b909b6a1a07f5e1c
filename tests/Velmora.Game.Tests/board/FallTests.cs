/*
 * Checks how blocks come down on the board: slow falls, fast drops, steering, the landing squash,
 * gap falls after the hammer, and what a still board brings next. xUnit builds the class anew for
 * each case, so each starts on its own fixture. Blocks and preferences are set before the board is
 * opened or built; game time is then stepped until a condition holds. Landing times are therefore
 * known only to about a frame, and the expected ones scale one full fall: 1320 units in 14 s slow
 * or 0.4 s fast.
 */
using Velmora.Game.Board;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Board;

public class FallTests
{
    private const float Frame = BoardFixture.Frame;
    private readonly BoardFixture mGame = new();

    /// <summary>Seconds from now until the falling block lands.</summary>
    private double TimeToLanding()
    {
        // Held in a local because Current may name another block once this one has landed.
        var block = mGame.Current;
        double start = mGame.World.Time;
        mGame.RunUntil(() => !block.isDown);
        return mGame.World.Time - start;
    }

    [Fact]
    public void TheFirstBlockIsATwoThatFallsTheWholeBoardInFourteenSeconds()
    {
        mGame.Open();
        Assert.Equal((2, 2, 0), (mGame.Current.mNum, mGame.Current.column, mGame.Current.row));
        Assert.Equal(750, mGame.Current.Node.LocalPosition.Y);
        Assert.InRange(TimeToLanding(), 14 - Frame, 14 + Frame);
        Assert.Equal(-570, mGame.Current.Node.LocalPosition.Y);
        Assert.False(mGame.Current.isMoveSlow);
    }

    [Fact]
    public void TheShortFallToTheTopRowTakesItsShareOfTheTimeSlowAndFast()
    {
        // 4 << row stacks 4, 8, 16, 32, 64 and 128: no neighbours match and the falling 2 matches
        // none of them, so nothing merges and the landing is in row 6.
        for (int row = 0; row < 6; row++) mGame.Put(2, row, 4 << row);
        mGame.Open();
        Assert.Equal(6, mGame.Current.row);
        // Row 6 lies 180 units below the spawn height of 750, so the slow fall takes 180 * 14 /
        // 1320, about 1.91 s.
        Assert.InRange(TimeToLanding(), 180 * 14 / 1320.0 - Frame, 180 * 14 / 1320.0 + Frame);
    }

    [Fact]
    public void AFastDropOverOneHundredEightyUnitsTakesAboutAFifthOfATenth()
    {
        for (int row = 0; row < 6; row++) mGame.Put(2, row, 4 << row);
        mGame.Open();
        mGame.Tap();
        Assert.InRange(TimeToLanding(), 180 * 0.4 / 1320.0 - Frame, 180 * 0.4 / 1320.0 + Frame);
    }

    [Fact]
    public void ASteeredBlockKeepsItsSpeed()
    {
        mGame.Put(0, 0, 8);
        mGame.Open();
        mGame.Run(5);
        mGame.Panel.steerToColumn(0);
        Assert.Equal(1, mGame.Current.row);
        // Spawn height to row 1 at the slow speed, however the way was split.
        double whole = (750 + 380) * 14 / 1320.0;
        // The way is 1130 units, about 11.98 s. The 5 s run before steering count towards it, so a
        // restarted or rescaled fall would miss the range.
        Assert.InRange(5 + Frame + TimeToLanding(), whole - 2 * Frame, whole + 2 * Frame);
    }

    [Fact]
    public void TheNewBlockCountsOnlySettledBlocksOfTheMiddleColumn()
    {
        mGame.Put(2, 0, 2);
        mGame.Put(2, 1, 4);
        mGame.Put(2, 2, 8);
        // A block in column 1, higher than the middle stack, must not raise the landing row.
        mGame.Put(1, 5, 16);
        mGame.Open();
        Assert.Equal(3, mGame.Current.row);
    }

    [Fact]
    public void LandingSquashesPlaysTheKnockAndShowsThePuff()
    {
        mGame.Open();
        mGame.Tap();
        var block = mGame.Current;
        mGame.RunUntil(() => !block.isDown);
        Assert.True(block.effectOne.ActiveSelf);
        Assert.Equal(1, mGame.Count("move_down"));
        Assert.Equal(0.04f + 0.02f + 0.08f + 0.05f, block.mSequence!.Duration, 5);
        // The scale is sampled once a frame and can miss the exact peak, hence ranges for the
        // extremes; the rest scale afterwards must be exact.
        float widest = 0, flattest = 1;
        while (block.mSequence.IsActive)
        {
            mGame.Step();
            widest = Math.Max(widest, block.Node.LocalScale.X);
            flattest = Math.Min(flattest, block.Node.LocalScale.Y);
        }
        Assert.InRange(widest, 1.1f, 1.16f);
        Assert.InRange(flattest, 0.8f, 0.86f);
        Assert.Equal(System.Numerics.Vector3.One, block.Node.LocalScale);
    }

    [Fact]
    public void GapsFillOneBlockAtATimeFromTheBottomUp()
    {
        mGame.Put(0, 0, 16);
        var two = mGame.Put(0, 1, 2);
        var four = mGame.Put(0, 2, 4);
        var eight = mGame.Put(0, 3, 8);
        mGame.Open();
        // Takes the falling block out of play, so that only the gap falls move once the hammer
        // removes the 16.
        mGame.ClearFallingBlock();
        var movers = new List<int>();
        mGame.Panel.handleHammer(mGame.Settled().First(b => b.mNum == 16));
        mGame.RunUntil(() =>
        {
            var moving = new[] { two, four, eight }.Where(b => b.isMoving).Select(b => b.mNum).ToList();
            Assert.True(moving.Count <= 1, "two gap falls at once");
            // A fall spans several frames but is noted once, when the moving block changes; a
            // block that moved again after another would add an entry and fail the order check.
            if (moving.Count == 1 && (movers.Count == 0 || movers[^1] != moving[0])) movers.Add(moving[0]);
            // Ends at the next block's slow fall. ActiveSelf rules out the cleared block, whose
            // node is inactive.
            return mGame.Panel.mCurrentShockBlock is { isDown: true, isMoveSlow: true } b && b.Node.ActiveSelf;
        });
        Assert.Equal([2, 4, 8], movers);
        Assert.Equal("0,0=2 1,0=4 2,0=8", mGame.Cells());
    }

    [Fact]
    public void ABlockWithThreeEmptyCellsBelowReachesTheFloorInATenth()
    {
        mGame.Put(1, 0, 16);
        var eight = mGame.Put(1, 3, 8);
        mGame.Open();
        mGame.ClearFallingBlock();
        mGame.Panel.handleHammer(mGame.Settled().First(b => b.mNum == 16));
        Assert.True(eight.isMoving);
        // The row changes to the target cell as the fall starts, while the block is still drawn
        // higher up.
        Assert.Equal(0, eight.row);
        double start = mGame.World.Time;
        mGame.RunUntil(() => !eight.isMoving);
        Assert.InRange(mGame.World.Time - start, 0.1 - Frame, 0.1 + Frame);
        Assert.Equal(GamePanel.initY[0], eight.Node.LocalPosition.Y);
    }

    [Theory]
    // Merges counted before the landing, a full middle column (the block lands in the top row),
    // the merges per red packet; then the panel that opens and the counter after.
    [InlineData(4, false, 5, null, 4)]
    [InlineData(5, false, 5, "RedBagPanel", 0)]
    [InlineData(9, false, 5, "RedBagPanel", 0)]
    [InlineData(5, true, 5, "LosePanel", 5)]
    // A stored merge count of 0 (a configuration without one) counts as the default 5, not a packet every turn.
    [InlineData(0, false, 0, null, 0)]
    public void AStillBoardBringsTheNextBlockARedPacketOrTheLoss(int merges, bool fullColumn, int stored, string? panel, int after)
    {
        // Only whether stored is 5 matters here: any other value writes a configuration without
        // merge_num, and the number itself is not written.
        if (stored != 5) mGame.Prefs.SetString(HttpDataManager.KEY_CONFIG_INFO, "{}");
        if (fullColumn)
            for (int row = 0; row < 6; row++) mGame.Put(2, row, 4 << row);
        mGame.Open();
        Assert.Equal(5, mGame.Panel.mergeMax);
        mGame.Panel.mergeCount = merges;
        var first = mGame.Current;
        mGame.TapAndSettle();
        Assert.Equal(panel, mGame.TopPanel);
        Assert.Equal(after, mGame.Panel.mergeCount);
        // The next block may be the same object handed out again, so a new fall counts as well as
        // a new identity.
        bool nextBlock = mGame.Current != first || mGame.Current.isDown;
        Assert.Equal(panel == null, nextBlock);
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData("", 5)]
    [InlineData("{}", 5)]
    [InlineData("""{"merge_num":0}""", 5)]
    [InlineData("""{"merge_num":-2}""", 5)]
    [InlineData("""{"merge_num":3}""", 3)]
    [InlineData("""{"merge_num":1}""", 1)]
    [InlineData("{broken", 5)]
    public void TheMergesPerRedPacketComeFromTheStoredConfiguration(string? stored, int mergeMax)
    {
        // Must be stored before Build, which reads it. Null leaves the key unwritten; missing,
        // broken or below-1 values give 5, while 1 is accepted.
        if (stored != null) mGame.Prefs.SetString(HttpDataManager.KEY_CONFIG_INFO, stored);
        mGame.Build();
        Assert.Equal(mergeMax, mGame.Panel.mergeMax);
    }
}
