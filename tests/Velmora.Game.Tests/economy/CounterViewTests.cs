/*
 * Puts single counter views on a canvas and checks the text they show against the values held by
 * DataManager. Changes reach a view through EventBus events, either posted by DataManager's own
 * methods or, for a rolling money credit, by the test itself. Time advances when the fixture steps
 * or runs its host, so a roll can be looked at halfway.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Economy;

public class CounterViewTests
{
    private readonly GameFixture mGame = new();

    /// <summary>
    /// Builds a node with a text and one view and returns the text. With below set, the text sits
    /// on a child node, so the view is then found on the text's parent. The text is added first, so
    /// it already exists when the view is added.
    /// </summary>
    private Text Counter<T>(bool below = false) where T : CounterView, new()
    {
        var node = new Node(typeof(T).Name, mGame.Canvas);
        var text = below ? new Node("label", node).AddComponent<Text>() : node.AddComponent<Text>();
        node.AddComponent<T>();
        return text;
    }

    [Fact]
    public void AFreshInstallShowsTheDefaultsAndFollowsTheirEvents()
    {
        var coin = Counter<CoinView>();
        var money = Counter<MoneyView>();
        var hammer = Counter<HammerView>(below: true);
        var magic = Counter<MagicView>(below: true);
        var target = Counter<TargetNumView>(below: true);
        var score = Counter<ScoreView>();
        var best = Counter<HighScoreView>();
        Assert.Equal(["0", "0.00", "1", "1", "64", "0", "0"], new[] { coin, money, hammer, magic, target, score, best }.Select(t => t.Value));

        DataManager.Instance.addCoin(20);
        DataManager.Instance.addScore(8, true);
        DataManager.Instance.addHammer(2);
        DataManager.Instance.setTargetNum(8192);
        // Adding score also raises the best score, since it started at 0. A target of 8192 is
        // shortened to 8K, while 64 is shown in full.
        Assert.Equal(["20", "8", "8", "3", "8K"], new[] { coin, score, best, hammer, target }.Select(t => t.Value));
    }

    [Fact]
    public void ACreditIsStoredOnceAtOnceAndRolledOverOneSecond()
    {
        // Stored before the view is made, so the view starts out showing 12.30.
        DataManager.Instance.setMoney("12.30");
        var money = Counter<MoneyView>();
        EventBus.Instance.PostEvent(EventConstant.EVENT_ROLL_MONEY, 0.30m);
        // The stored balance jumps to 12.60 at once and the shown text trails behind; leaving the
        // game in the middle of a roll loses no money.
        Assert.Equal("12.60", mGame.World.Prefs.GetString(DataManager.KEY_MONEY));
        Assert.Equal("12.30", money.Value);
        mGame.Host.RunSeconds(0.5);
        Assert.InRange(float.Parse(money.Value, System.Globalization.CultureInfo.InvariantCulture), 12.31f, 12.59f);
        mGame.Host.RunSeconds(0.55);
        Assert.Equal("12.60", money.Value);
        // The end of the roll must not add the credit a second time, which would store 12.90.
        Assert.Equal("12.60", mGame.World.Prefs.GetString(DataManager.KEY_MONEY));
    }

    [Fact]
    public void ASecondCreditDuringARollCreditsAtOnceAndRollsOnlyUpward()
    {
        var money = Counter<MoneyView>();
        EventBus.Instance.PostEvent(EventConstant.EVENT_ROLL_MONEY, 0.30m);
        mGame.Host.RunSeconds(0.5);
        EventBus.Instance.PostEvent(EventConstant.EVENT_ROLL_MONEY, 0.20m);
        Assert.Equal("0.50", mGame.World.Prefs.GetString(DataManager.KEY_MONEY));
        var shown = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            mGame.Step();
            shown.Add(float.Parse(money.Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        // Equal to its own sorted copy means the shown amount did not step back when the second
        // credit joined the roll.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal("0.50", money.Value);
    }

    [Fact]
    public void AViewMadeAgainHoldsOneSubscription()
    {
        var first = Counter<MoneyView>();
        first.Node.Destroy();
        mGame.Step();
        Counter<MoneyView>();
        // The view's handler is what stores a credit, so one left behind by a destroyed view would
        // book 0.30 twice.
        Assert.Equal(1, EventBus.Instance.HandlerCount(EventConstant.EVENT_ROLL_MONEY));
        Assert.Equal(1, EventBus.Instance.HandlerCount(EventConstant.EVENT_REFRESH_MONEY));
    }

    [Fact]
    public void TheClickOperationsSpendOnlyWhatIsHeld()
    {
        var hammerText = Counter<HammerView>(below: true);
        var view = hammerText.Node.Parent!.GetComponent<HammerView>()!;
        int clicks = 0;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_HAMMER_CLICK, () => clicks++);
        view.onHammerClick();
        // A fresh install holds one hammer. The first click spends it and posts the event; the
        // second finds none, so the count stays at 0 and no event follows.
        view.onHammerClick();
        Assert.Equal((0, 1, "0"), (DataManager.Instance.getHammer(), clicks, hammerText.Value));
    }
}
