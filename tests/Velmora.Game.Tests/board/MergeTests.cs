/*
 * Plays merges on a real board through BoardFixture and checks their outcome: which block survives
 * and where, what is scored and paid, and which effects and sounds follow. A test puts blocks
 * down, opens the board, drops a block or doubles one with handleMagic, then advances simulated
 * time. RunUntil stops at the moment a number changes, so the state before the settle pass can be
 * checked; RunUntilNextTurn goes on until the chain has ended and the next block is falling. Score
 * and coins live in the DataManager singleton, the standing blocks in the panel.
 */
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

public class MergeTests
{
    private readonly BoardFixture mGame = new();
    private int mHeads;

    public MergeTests()
    {
        // The field initialisers have run by now, so the fixture exists before the handler is
        // registered. xUnit builds a new instance for every test case, which starts mHeads at zero
        // each time.
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_HEAD_ANIMATION, () => mHeads++);
    }

    private static DataManager Data => DataManager.Instance;

    [Fact]
    public void AFourLandingOnAFourMovesDownAndBecomesAnEight()
    {
        var lower = mGame.Put(2, 0, 4);
        mGame.Open();
        // A game's first block is a 2, so a test that needs another number has to set it after
        // Open.
        mGame.SetCurrent(4);
        var block = mGame.Current;
        mGame.Tap();
        mGame.RunUntil(() => block.mNum == 8);
        Assert.Equal((2, 0), (block.column, block.row));
        Assert.False(lower.Node.ActiveSelf);
        Assert.Equal(8, Data.getScore());
        Assert.Equal(1, mGame.Panel.mergeCount);
        Assert.Equal(1, Data.getMergeCount());
        Assert.Equal(1, Data.getTaskInfo()[0].num);
        Assert.Equal((1, 1), (block.count, mHeads));
        Assert.True(block.effectTwo.ActiveSelf);
        Assert.Equal(1, mGame.Count("move_merge"));
        Assert.Contains(mGame.Log.Infos, l => l.Contains("调用震动"));

        mGame.RunUntilNextTurn();
        // Cells() prints row first, "row,column=number", while the tuples above read column first:
        // "0,2=8" is row 0 of column 2.
        Assert.Equal("0,2=8", mGame.Cells());
        Assert.Equal(GamePanel.initY[0], block.Node.LocalPosition.Y);
    }

    [Fact]
    public void AMergeWhoseResultEqualsTheBlockAbovePullsItDownAndPaysItsCoin()
    {
        // The falling 2 lands in column 0 beside this 2 and moves onto it as a 4. That equals the
        // coined 4 above, which is pulled down to make the 8.
        mGame.Put(1, 0, 2);
        var upper = mGame.Put(1, 1, 4, coin: true);
        mGame.Open();
        var block = mGame.Current;
        mGame.Panel.steerToColumn(0);
        mGame.Panel.dropCurrent();
        mGame.RunUntilNextTurn();

        Assert.Equal("0,1=8", mGame.Cells());
        Assert.Equal((1, 0), (block.column, block.row));
        Assert.False(upper.Node.ActiveSelf);
        Assert.False(upper.hasCoin);
        // The points follow how many neighbours are taken in, not the number made: one neighbour
        // pays 8, both for the 4 and for the 8.
        Assert.Equal(8 + 8, Data.getScore());
        Assert.Equal(20, Data.getCoin());
        Assert.Equal(2, mGame.Panel.mergeCount);
        Assert.Equal(2, Data.getMergeCount());
        // count goes up with each merge of the chain; the second merge swaps effectTwo for
        // effectThree.
        Assert.Equal(2, block.count);
        Assert.True(block.effectThree.ActiveSelf);
        Assert.False(block.effectTwo.ActiveSelf);
        // The coin's chime is cut off by the merge sound on the one effect source.
        var sounds = mGame.Audio.Played.Select(p => p.Clip).Where(c => c != "move_down").ToList();
        Assert.Equal(["move_merge", "money_add", "move_merge"], sounds);
    }

    [Fact]
    public void AFourLandingOnAFourWithAFourBesideTakesBothInAtOnce()
    {
        mGame.Put(2, 0, 4);
        mGame.Put(1, 0, 2);
        var left = mGame.Put(1, 1, 4, coin: true);
        mGame.Open();
        mGame.SetCurrent(4);
        var block = mGame.Current;
        mGame.Tap();
        mGame.RunUntil(() => block.mNum == 16);
        Assert.Equal((2, 1), (block.column, block.row));
        Assert.True(block.hasCoin);
        Assert.True(block.coinNode.ActiveSelf);
        Assert.Equal(12, Data.getScore());
        Assert.Equal(20, Data.getCoin());
        // The panel's counter adds both blocks taken in, while DataManager's counts the merge
        // once.
        Assert.Equal(2, mGame.Panel.mergeCount);
        Assert.Equal(1, Data.getMergeCount());
        Assert.False(left.Node.ActiveSelf);
        Assert.Equal(0, mGame.Count("money_add"));

        // Nothing equal around it: the settle pass lets it fall into the emptied cell below.
        mGame.RunUntilNextTurn();
        Assert.Equal("0,1=2 0,2=16$", mGame.Cells());
    }

    [Theory]
    // Equal neighbours, the number made from a 4, the score of the merge.
    [InlineData(2, 16, 12)]
    [InlineData(3, 32, 20)]
    [InlineData(4, 64, 20)]
    public void ManyEqualNeighboursMultiplyByTwoEachAndScoreByTheirCount(int neighbours, int made, int score)
    {
        // The four-neighbour case makes 64, which would win at the starting target of 64 and clear
        // blocks before the checks.
        Data.setTargetNum(4096);
        var centre = mGame.Put(2, 1, 2);
        mGame.Put(2, 0, 4);
        // The 1024 here and the 512 below hold up the side 4s and equal nothing around them, so
        // they stay out of the merge.
        mGame.Put(1, 0, 1024);
        mGame.Put(1, 1, 4, coin: true);
        if (neighbours >= 3)
        {
            mGame.Put(3, 0, 512);
            mGame.Put(3, 1, 4);
        }
        if (neighbours == 4) mGame.Put(2, 2, 4);
        mGame.Open();
        mGame.ClearFallingBlock();

        // Doubles the 2 to a 4, which then merges with its neighbours. With three of them: 4 × 2 ×
        // 2 × 2 = 32.
        mGame.Panel.handleMagic(centre);
        Assert.Equal(4, centre.mNum);
        mGame.RunUntil(() => centre.mNum == made);
        Assert.Equal(score, Data.getScore());
        Assert.Equal(neighbours, mGame.Panel.mergeCount);
        Assert.Equal(1, Data.getMergeCount());
        Assert.Equal(20, Data.getCoin());
        Assert.True(centre.hasCoin);
        Assert.Equal(1, mHeads);
        mGame.RunUntilNextTurn();
        Assert.Contains($"0,2={made}$", mGame.Cells());
    }

    [Fact]
    public void TheChainEndsInTheSettlePassWhichBringsTheNextBlock()
    {
        mGame.Put(2, 0, 8);
        mGame.Put(1, 0, 4);
        mGame.Open();
        mGame.SetCurrent(4);
        var first = mGame.Current;
        mGame.Panel.steerToColumn(1);
        mGame.Panel.dropCurrent();
        // 4 onto 4 makes 8 in column 1, which merges sideways with the 8 of column 2 into 16.
        mGame.RunUntilNextTurn();
        Assert.Equal("0,2=16", mGame.Cells());
        Assert.Equal(16, Data.getScore());
        Assert.Equal(2, mGame.Panel.mergeCount);
        Assert.NotSame(first, mGame.Current);
        Assert.True(mGame.Current.isDown);
    }

    [Fact]
    public void ARestoredPairOfEqualNeighboursStaysUnmerged()
    {
        // Written straight into the save, so the pair arrives by being restored and not by a
        // landing, which would merge it.
        mGame.Prefs.SetString(MapManager.KEY_MAP, """[{"row":0,"column":0,"mNum":8,"hasCoin":0},{"row":0,"column":1,"mNum":8,"hasCoin":0}]""");
        mGame.Open();
        mGame.Run(1);
        Assert.Equal("0,0=8 0,1=8", mGame.Cells());
        Assert.Equal(0, Data.getScore());
    }
}
