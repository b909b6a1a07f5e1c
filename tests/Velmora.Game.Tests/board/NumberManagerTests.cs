/*
 * Checks the weighted draw of the next block with a scripted roll r from 0 to 99. The largest
 * number picks a weight row, and r falls into one of its running sums: for 8, rolls 0–74 give 2,
 * 75–94 give 4 and 95–99 give 8.
 */
using Velmora.Game.Board;

namespace Velmora.Game.Tests.Board;

public class NumberManagerTests
{
    [Theory]
    // maxNum, r, the number drawn
    [InlineData(2, 0, 2)]
    [InlineData(2, 99, 2)]
    [InlineData(4, 79, 2)]
    [InlineData(4, 80, 4)]
    [InlineData(4, 99, 4)]
    [InlineData(8, 74, 2)]
    [InlineData(8, 75, 4)]
    [InlineData(8, 94, 4)]
    [InlineData(8, 95, 8)]
    [InlineData(128, 39, 2)]
    [InlineData(128, 40, 4)]
    [InlineData(128, 49, 4)]
    [InlineData(128, 50, 8)]
    [InlineData(128, 70, 16)]
    [InlineData(128, 94, 32)]
    [InlineData(128, 95, 2)]   // the row sums to 95: the rest falls to 2
    [InlineData(128, 99, 2)]
    [InlineData(2048, 89, 64)]
    [InlineData(2048, 90, 128)]
    [InlineData(65536, 94, 512)]
    [InlineData(65536, 99, 1024)]
    [InlineData(1 << 20, 99, 1024)] // past the last row: the last row
    [InlineData(1 << 20, 0, 2)]
    public void TheNumberFollowsTheWeightRowOfTheLargestNumber(int maxNum, int r, int expected)
    {
        // Built for its effect alone: it puts the scripted roll behind the NumberManager
        // singleton.
        _ = new GameFixture(random: new ScriptedRandom(r));
        Assert.Equal(expected, NumberManager.Instance.getNextNum(maxNum));
    }

    [Fact]
    public void TheTableHasSixteenRowsOfTwelveAndNeverGivesMoreThan1024()
    {
        _ = new GameFixture(random: new ScriptedRandom(0));
        var numbers = NumberManager.Instance;
        // Two draws, so a table filled again by the second would show more than 16 rows.
        numbers.getNextNum(2);
        numbers.getNextNum(2);
        Assert.Equal(16, numbers.mList.Count);
        Assert.All(numbers.mList, row => Assert.Equal(12, row.numbers.Length));
        Assert.All(numbers.mList, row => Assert.Equal(0, row.numbers[10] + row.numbers[11]));
        // Row 6 belongs to 128, as row 0 belongs to 2.
        Assert.Equal(95, numbers.mList[6].numbers.Sum());
    }
}
