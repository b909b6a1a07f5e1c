/*
 * Checks red packets from offer to credit, and the withdrawal panel that the balance leads to. A
 * packet is opened directly or by the rain button, then opened with BtnOpen, which needs a watched
 * advert unless the balance is zero, and taken or closed. Money is credited when the packet opens,
 * and the later flight only moves the counter on screen. The tests share the DataManager,
 * RainPacketMark and DeclinedRewards singletons, so the balance and marks are set before the panel
 * is opened.
 */
using Velmora.Game.Ads;
using Velmora.Game.Tests.Screens;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Game.Screens;
using Velmora.Game.Tests.Ads;

namespace Velmora.Game.Tests.Economy;

public sealed class RedPacketTests : IDisposable
{
    private readonly ScreenFixture mScreen = new(ads: true);

    public RedPacketTests() => mScreen.OpenGame();

    public void Dispose() => mScreen.Dispose();

    /// <summary>
    /// Keeps only the red_cash events, in the order they were sent, so whole sequences can be
    /// compared without other events getting in the way.
    /// </summary>
    private List<string> RedCashEvents => mScreen.Device.Events.Where(e => e.StartsWith("red_cash", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The tests pass 10 for a rain packet and null for an ordinary one. The step after opening
    /// lets the panel settle before its texts are read or its buttons clicked.
    /// </summary>
    private RedBagPanel Packet(object? param = null)
    {
        var panel = mScreen.OpenPanel<RedBagPanel>(param);
        mScreen.Step();
        return panel;
    }

    [Theory]
    [InlineData("0", "还差100元可提现100元", "red_cash_first_show", "red_cash_first_click_open", false)]
    [InlineData("12.30", "还差87.70元可提现100元", "red_cash_dialog_show", "red_cash_dialog_click_open", true)]
    [InlineData("100.00", "余额已满100元", "red_cash_dialog_show", "red_cash_dialog_click_open", true)]
    [InlineData("150.00", "余额已满100元", "red_cash_dialog_show", "red_cash_dialog_click_open", true)]
    public void TheFirstPacketOpensFreeAndLaterOnesNeedAnAdvert(string balance, string desc, string show, string click, bool advert)
    {
        // The balance alone picks the case. Zero is the first packet, with its own events and no
        // advert. For 12.30 the text shows 100 - 12.30 = 87.70 still missing. From 100.00 up it
        // says the balance is full, but an advert is still needed.
        DataManager.Instance.setMoney(balance);
        var panel = Packet();
        Assert.Equal(desc, mScreen.Text("redDesc").Value);
        Assert.Equal(panel.RewardValue.money.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), mScreen.Text("reward").Value);
        Assert.Equal([show], RedCashEvents);

        mScreen.FillReward();
        mScreen.Click("BtnOpen");
        Assert.Equal([show, click], RedCashEvents);
        Assert.Equal(advert, mScreen.Network.Calls.Contains("show reward"));
        // Right after the click the packet is open only if it was free; otherwise it opens when
        // the advert has been watched.
        Assert.Equal(!advert, mScreen.World.Find("OpenRed") != null);
        if (advert) mScreen.WatchReward();
        Assert.NotNull(mScreen.World.Find("OpenRed"));
        Assert.Null(mScreen.World.Find("LockRed"));
        // Decimal addition keeps the longer fraction, so 12.30 + 0.5 prints as 12.80 and matches
        // the label without a format for two places.
        var total = decimal.Parse(balance, System.Globalization.CultureInfo.InvariantCulture) + panel.RewardValue.money;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}元", total), mScreen.Text("TotalMoney").Value);
    }

    [Theory]
    [InlineData(10, 19)]
    [InlineData(null, 20)]
    public void OpeningCountsTheTaskAndTheRainAllowanceAndClosingAnOpenedPacketTakesIt(int? param, int left)
    {
        DataManager.Instance.setMoney("12.30");
        // The mark must be non-zero beforehand, or the check that it ends at 0 would prove nothing
        // for a rain packet.
        if (param == 10) RainPacketMark.Instance.index = 10;
        var pauses = mScreen.Pauses();
        var panel = Packet(param);
        mScreen.FillReward();
        mScreen.Click("BtnOpen");
        mScreen.WatchReward();
        var tasks = DataManager.Instance.getTaskInfo();
        // One opening counts for two tasks, the ten online packets and the lifetime hundred. Only
        // the rain packet uses up the allowance, which goes from 20 to 19.
        Assert.Equal((1, 1, left), (tasks[1].num, tasks[5].num, DataManager.Instance.GETXfInfo().levelNum));

        // The open packet said "已存入": the close button takes it as "开心收下" does, and declines nothing.
        mScreen.Click("BtnClose");
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal(12.30m + panel.RewardValue.money, DataManager.Instance.getMoney());
        Assert.Equal([$"{panel.RewardValue.money}/1"], mScreen.Credits());
        Assert.Equal(0, DeclinedRewards.Instance.giveUpCount);
        mScreen.Run(2);
        Assert.Equal(0, RainPacketMark.Instance.index);
        // A rain packet ends with one resume of the board; an ordinary one sends no pause or
        // resume at all.
        Assert.Equal(param == 10 ? [false] : [], pauses);
    }

    [Fact]
    public void AnOpenedPacketIsCreditedAsItOpensSoAQuitThenKeepsIt()
    {
        DataManager.Instance.setMoney("12.30");
        var panel = Packet();
        mScreen.FillReward();
        mScreen.Click("BtnOpen");
        // The click only starts the advert. Crediting here would pay for an advert that might not
        // be watched to its end.
        Assert.Equal(12.30m, DataManager.Instance.getMoney());
        mScreen.WatchReward();
        Assert.Equal(12.30m + panel.RewardValue.money, DataManager.Instance.getMoney());
        Assert.Equal([$"{panel.RewardValue.money}/1"], mScreen.Credits());
        // Taking it then credits nothing more.
        mScreen.Click("BtnContinue");
        Assert.Equal(12.30m + panel.RewardValue.money, DataManager.Instance.getMoney());
        Assert.Single(mScreen.Credits());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoardPacketOnOfferIsNoLongerDueOnceOpenedOrClosed(bool open)
    {
        // Above zero, so the open branch goes through the advert. Both ways out, opening and
        // closing, must clear the due flag.
        DataManager.Instance.setMoney("1.00");
        MapManager.Instance.setPacketDue(true);
        Packet();
        if (open)
        {
            mScreen.FillReward();
            mScreen.Click("BtnOpen");
            mScreen.WatchReward();
        }
        else mScreen.Click("BtnClose");
        Assert.False(MapManager.Instance.isPacketDue());
    }

    [Theory]
    [InlineData(10)]
    [InlineData(null)]
    public void ClosingAPacketNotYetOpenedForfeitsIt(int? param)
    {
        DataManager.Instance.setMoney("12.30");
        if (param == 10) RainPacketMark.Instance.index = 10;
        Packet(param);
        mScreen.Click("BtnClose");
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal(12.30m, DataManager.Instance.getMoney());
        Assert.Empty(mScreen.Credits());
        // Closing unopened gives up the packet: nothing is credited, the rain mark is cleared at
        // once, the decline is counted and the allowance stays at 20.
        Assert.Equal((0, 1), (RainPacketMark.Instance.index, DeclinedRewards.Instance.giveUpCount));
        Assert.Equal(20, DataManager.Instance.GETXfInfo().levelNum);
    }

    [Fact]
    public void ATakenPacketIsCreditedAtOnceAndItsFlightOnlyRollsTheCounter()
    {
        DataManager.Instance.setMoney("12.30");
        // Brings the counter on screen to 12.30, so that the comparison after taking the packet
        // starts from a known text.
        EventBus.Instance.PostEvent(EventConstant.EVENT_REFRESH_MONEY);
        var panel = Packet();
        mScreen.FillReward();
        mScreen.Click("BtnOpen");
        mScreen.WatchReward();
        mScreen.Click("BtnContinue");

        var balance = 12.30m + panel.RewardValue.money;
        Assert.Equal(balance, DataManager.Instance.getMoney());
        Assert.Equal([$"{panel.RewardValue.money}/1"], mScreen.Credits());
        // The stored balance is already higher while the counter still shows the old sum. It
        // catches up when the flight has ended, and the balance does not move a second time.
        Assert.Equal("12.30", mScreen.Text("moneyNum").Value);
        mScreen.Run(3);
        Assert.Equal(DataManager.FormatMoney(balance), mScreen.Text("moneyNum").Value);
        Assert.Equal(balance, DataManager.Instance.getMoney());
    }

    [Fact]
    public void TheRainButtonWaitsForTheRainPacketInFlightAndTheNextOneNeedsItsAdvert()
    {
        // The balance is zero, so the first rain packet opens free and no WatchReward is needed
        // before BtnContinue.
        mScreen.FillReward();
        mScreen.Click("BtnRain");
        mScreen.Step();
        mScreen.Click("BtnOpen");
        mScreen.Click("BtnContinue");
        mScreen.Run(0.5);
        mScreen.FillReward();
        mScreen.Click("BtnRain");
        mScreen.Step();
        // At 0.5 after taking it, the packet is still in flight and the press opens nothing, even
        // with an advert ready. After another 1.5 the same press works.
        Assert.IsType<GameScenes>(mScreen.Top);

        mScreen.Run(1.5);
        mScreen.Click("BtnRain");
        mScreen.Step();
        Assert.IsType<RedBagPanel>(mScreen.Top);
        Assert.Equal(["red_cash_first_show", "red_cash_first_click_open", "red_cash_dialog_show"], RedCashEvents);
        // 99.70 short of 100 means the first packet paid in 0.30. The last event is the one for a
        // later packet, so the free opening is used up.
        Assert.Equal("还差99.70元可提现100元", mScreen.Text("redDesc").Value);
    }

    [Theory]
    [InlineData("150.00", "200", "满200后即可提现")]
    [InlineData("99.99", "100", "满100后即可提现")]
    public void BelowTheChosenAmountTheWithdrawalPanelKeepsItsTip(string balance, string amount, string tip)
    {
        // 150.00 fails against 200 and 99.99 fails against 100 by a single cent; both keep the tip
        // and never reach the confirmation.
        DataManager.Instance.setMoney(balance);
        mScreen.Click("BtnMoney");
        mScreen.Step();
        mScreen.Click(amount);
        mScreen.Click("BtnWithDraw");
        Assert.Equal(tip, mScreen.Text("TipDesc").Value);
        Assert.False(Shown("WithDrawConfirm"));
        Assert.DoesNotContain("每日可提现", mScreen.Text("rules").Value);
    }

    [Theory]
    [InlineData("150.00", "100")]
    [InlineData("100.00", "100")]
    public void AtTheChosenAmountTheWithdrawalIsConfirmedFirstAndCancellingAsksNothing(string balance, string amount)
    {
        // 100.00 against 100 shows that meeting the amount exactly is enough. The confirmation
        // names the chosen amount, not the balance of 150.00.
        DataManager.Instance.setMoney(balance);
        mScreen.Click("BtnMoney");
        mScreen.Step();
        mScreen.Click(amount);
        mScreen.Click("BtnWithDraw");
        Assert.False(Shown("WithDrawTip"));
        Assert.Equal("确认提现100元？", mScreen.Text("ConfirmDesc").Value);

        mScreen.Click("BtnCancel");
        Assert.False(Shown("WithDrawConfirm"));
        // Cancelling must leave both the balance and the stored pending withdrawal as they were.
        Assert.Equal(balance, DataManager.Instance.getMoney().ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("", Prefs.GetString(WithdrawalManager.KEY_WITHDRAWAL_PENDING, ""));
    }

    /// <summary>
    /// Searches hidden nodes as well, since a hidden panel must answer false. Single throws if the
    /// name is missing or occurs twice, so a renamed node cannot pass as hidden.
    /// </summary>
    private bool Shown(string name) => mScreen.World.AllNodes().Single(n => n.Name == name).ActiveInHierarchy;

    [Fact]
    public void EverySecondDeclineOfARunShowsAnInterstitialFirst()
    {
        // Made ready before the first decline, so that its not being shown there comes from the
        // count and not from a lack of adverts.
        mScreen.Network.fill(AdFixture.INTER);
        Packet();
        mScreen.Click("BtnClose");
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.DoesNotContain("show inter", mScreen.Network.Calls);

        Packet();
        mScreen.Click("BtnClose");
        Assert.Contains("show inter", mScreen.Network.Calls);
        // On the second decline the packet stays on top until the interstitial reports that it was
        // closed; only then does the board come back.
        Assert.IsType<RedBagPanel>(mScreen.Top);
        mScreen.Network.Interstitial!.onInterClosed(AdFixture.INTER);
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal(2, DeclinedRewards.Instance.giveUpCount);
    }

    [Fact]
    public void TheWithdrawalTipNamesTheChosenAmountAndLeavesOnlyTheEarnButton()
    {
        // Recording begins before the panel opens, so the list holds the pause as well as the
        // later resume.
        var pauses = mScreen.Pauses();
        mScreen.Click("BtnMoney");
        mScreen.Step();
        Assert.Equal("0.00元", mScreen.Text("money").Value);
        mScreen.Click("200");
        mScreen.Click("BtnWithDraw");
        Assert.Equal("满200后即可提现", mScreen.Text("TipDesc").Value);
        Assert.Equal(200m, ((WithDrawPanel)mScreen.Top!).Money);

        mScreen.Run(1);
        // With the tip up, the panel's own close and withdraw buttons must do nothing. They are
        // taken from all nodes, hidden ones included, and the board stays paused with no second
        // entry.
        mScreen.Game.Click(mScreen.World.AllNodes().First(n => n.Name == "BtnClose"));
        mScreen.Run(1);
        mScreen.Game.Click(mScreen.World.AllNodes().First(n => n.Name == "BtnWithDraw"));
        Assert.IsType<WithDrawPanel>(mScreen.Top);
        Assert.Equal([true], pauses);

        mScreen.Click("BtnGetMoney");
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal([true, false], pauses);
    }
}
