/*
 * Checks how the reward amount follows from the balance and a JSON table of tiers. Tests register
 * a table as a text resource, set the balance and ask RewardManager for the value. Rows are tried
 * in file order and the first whose money lies above the balance gives its reward; if none does,
 * the amount is 0.01.
 */
using Velmora.Game.Economy;

namespace Velmora.Game.Tests.Economy;

public class RewardManagerTests
{
    private readonly GameFixture mGame = new();

    private void Table(string json) => mGame.World.Resources.RegisterText(RewardManager.RewardResource, () => json);

    [Theory]
    [InlineData("0", 0.5)]
    [InlineData("9.99", 0.5)]
    [InlineData("10.00", 0.2)]
    [InlineData("49.99", 0.2)]
    [InlineData("50", 0.01)]
    public void TheFirstTierAboveTheBalanceGivesTheAmount(string balance, double expected)
    {
        // The limit itself is outside a tier: 9.99 gives 0.5, but 10.00 is not below 10 and falls
        // to the 0.2 row. At 50 no row is left, so 0.01 remains.
        Table("""[{"id":1,"index":0,"reward":0.5,"money":10},{"id":2,"index":1,"reward":0.2,"money":50}]""");
        DataManager.Instance.setMoney(balance);
        Assert.Equal((decimal)expected, RewardManager.Instance.getRewardValue().money);
        Assert.Equal(RewardType.RED_BAG_MONEY, RewardManager.Instance.getRewardValue().type);
    }

    [Fact]
    public void RowsAreTakenInFileOrderAndAnEmptyTableGivesOneCent()
    {
        // A balance of 5 is below both limits, so the first row wins with 0.2, although the second
        // has the closer limit.
        Table("""[{"reward":0.2,"money":50},{"reward":0.5,"money":10}]""");
        DataManager.Instance.setMoney("5");
        Assert.Equal(0.2m, RewardManager.Instance.getRewardValue().money);

        var empty = new GameFixture();
        empty.World.Resources.RegisterText(RewardManager.RewardResource, () => "[]");
        var value = RewardManager.Instance.getRewardValue().money;
        Assert.Equal(0.01m, value);
        // Decimal equality ignores trailing zeros, so the text is compared too: 0.010 would pass
        // the line above and fail here.
        Assert.Equal("0.01", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheShippedTableShrinksTowardTheHundredYuanMark()
    {
        EconomyResources.Register(mGame.World.Resources);
        RewardManager.Instance.initData();
        var amounts = new[] { "0", "3", "12.30", "60", "95", "99.99" }.Select(b =>
        {
            // Each balance must be set just before its amount is read; ToList runs the pairs in
            // order, once.
            DataManager.Instance.setMoney(b);
            return RewardManager.Instance.getRewardValue().money;
        }).ToList();
        // Equal neighbours are allowed, as the amounts may only stay level or fall.
        Assert.Equal(amounts.OrderByDescending(a => a), amounts);
        Assert.All(amounts, a => Assert.InRange(a, 0.01m, 1m));
    }
}
