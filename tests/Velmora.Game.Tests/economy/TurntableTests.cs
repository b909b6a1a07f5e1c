/*
 * Checks the prize wheel: paid spins, daily sign-ins, phone fragments and the red packets a spin
 * can give. A spin runs from an advert through a turn of about five seconds of run time to its
 * outcome, and counts for the day only when the wheel stops. What has been paid for is kept in the
 * stored TurntableInfo, so it survives the panel being closed. Tests prepare that record with
 * Store before opening the panel, and move the world clock to reach another day.
 */
using Velmora.Game.Tests.Screens;
using Velmora.Engine.UI;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Economy;

public sealed class TurntableTests : IDisposable
{
    private readonly ScreenFixture mScreen = new(ads: true);

    public TurntableTests() => mScreen.OpenGame();

    public void Dispose() => mScreen.Dispose();

    private TurntablePanel Open()
    {
        mScreen.Click("BtnTurntable");
        mScreen.Step();
        return (TurntablePanel)mScreen.Top!;
    }

    /// <summary>
    /// Reads the record, changes it and saves it back. Without the save the change would stay in
    /// the object held here and might not reach the panel.
    /// </summary>
    private void Store(Action<TurntableInfo> change)
    {
        var info = DataManager.Instance.getTurntableInfo();
        change(info);
        DataManager.Instance.saveTurntableInfo(info);
    }

    /// <summary>
    /// Joins the seven sign-in days into one line of title and state, such as a fragment amount or
    /// the mark for a day already taken.
    /// </summary>
    private string Days() => string.Join(" ", mScreen.Node("SuiPianContainer").Children.Select(d =>
        d.Find("title")!.GetComponent<Text>()!.Value + ":" + d.Find("desc")!.GetComponent<Text>()!.Value));

    // One spin: an advert is ready, watched, and the wheel turns to rest.
    private void Spin()
    {
        mScreen.FillReward();
        mScreen.Click("BtnStart");
        mScreen.WatchReward();
        mScreen.Run(5.1);
        // A red packet covers the wheel until it is taken, and would block the next spin in a
        // loop.
        if (mScreen.World.Find("Bc") != null) mScreen.Click("BtnContinue");
        mScreen.Run(1.1);
    }

    [Fact]
    public void TheFirstOpeningMakesAndSavesTheRecord()
    {
        Assert.False(mScreen.Prefs.HasKey(DataManager.KEY_TURNTABLE_INFO));
        Open();
        Assert.True(mScreen.Prefs.HasKey(DataManager.KEY_TURNTABLE_INFO));
        Assert.Equal("0/100", mScreen.Text("phoneProgressValue").Value);
        Assert.Equal("观看完整视频即可免费抽奖，已抽奖0/20", mScreen.Text("RewardNum").Value);
        // The amounts matter to the sign-in test below: the first three days add up to 20 + 20 + 5
        // = 45.
        Assert.Equal("第1天:碎片×20 第2天:碎片×20 第3天:碎片×5 第4天:碎片×10 第5天:碎片×10 第6天:碎片×5 第7天:碎片×5", Days());
        Assert.All(mScreen.Node("SuiPianContainer").Children, d => Assert.Equal(Color.FromHex("#53b284"), d.Find("desc")!.GetComponent<Text>()!.Color));
        mScreen.Click("BtnDui");
        Assert.Equal(["碎片不足"], mScreen.Device.Toasts);
    }

    [Theory]
    [InlineData("BtnStart", "网络错误")]
    [InlineData("BtnSign", "网络错误，稍后重试")]
    public void WithoutAnAdvertReadyNothingIsSpunOrSigned(string button, string toast)
    {
        // No FillReward has run, so the press ends in a toast. The day count, the fragments and
        // the wheel task must all stay at 0.
        Open();
        mScreen.Click(button);
        Assert.Equal([toast], mScreen.Device.Toasts);
        var info = DataManager.Instance.getTurntableInfo();
        Assert.Equal((0, 0, 0), (info.currentDayNum, info.currentFragments, DataManager.Instance.getTaskInfo()[3].num));
    }

    [Fact]
    public void ThreeSignInsOnThreeDaysGive45AndOneADay()
    {
        Open();
        for (int day = 0; day < 3; day++)
        {
            // The clock moves before the second and third sign-in only, so the press after the
            // loop falls on the same day as the third.
            if (day > 0) mScreen.World.Clock.Set(mScreen.World.Clock.Now.AddDays(1));
            mScreen.FillReward();
            mScreen.Click("BtnSign");
            mScreen.WatchReward();
            mScreen.Run(1);
        }
        Assert.Equal("45/100", mScreen.Text("phoneProgressValue").Value);
        Assert.StartsWith("第1天:已领取 第2天:已领取 第3天:已领取 第4天:碎片×10", Days());
        Assert.Equal(Color.FromHex("#ffba42"), mScreen.Node("SuiPianContainer").GetChild(0).Find("desc")!.GetComponent<Text>()!.Color);

        mScreen.FillReward();
        // An advert is ready and the calls are cleared, so their staying empty of a show proves
        // the refusal comes before the advert.
        mScreen.Network.Calls.Clear();
        mScreen.Click("BtnSign");
        Assert.Equal(["已签到"], mScreen.Device.Toasts);
        Assert.DoesNotContain("show reward", mScreen.Network.Calls);
        Assert.Equal(45, DataManager.Instance.getTurntableInfo().currentFragments);
    }

    [Fact]
    public void TheTwentyFirstSpinOfADayIsRefusedAndTheNextDayAllowsAgain()
    {
        // Starts at the daily limit of 20, which saves playing twenty spins to reach the refusal.
        Store(i => i.currentDayNum = 20);
        Open();
        mScreen.FillReward();
        mScreen.Click("BtnStart");
        Assert.Equal(["今日次数已用完，请明日再来！"], mScreen.Device.Toasts);
        mScreen.Click("BtnClose");
        mScreen.Run(1);

        // The next day counts afresh, also on a panel left open over midnight.
        Open();
        mScreen.World.Clock.Set(mScreen.World.Clock.Now.AddDays(1));
        Spin();
        // Still just the one toast from before midnight: the spin on the new day was accepted, and
        // the count restarts at 1 instead of going to 21.
        Assert.Single(mScreen.Device.Toasts, "今日次数已用完，请明日再来！");
        Assert.Equal(1, DataManager.Instance.getTurntableInfo().currentDayNum);
        Assert.Equal(1, DataManager.Instance.getTaskInfo()[3].num);
    }

    [Theory]
    [InlineData(21, true)]
    [InlineData(24, false)]
    public void OnlyEmptyAndRedPacketOutcomesComeOnceTheWheelHasGivenEnoughFragments(int wheelFragments, bool fragmentsMayCome)
    {
        // A fragment win on the wheel gives 3. From 21 one win is still possible and leads to 24;
        // from 24 none may come, so the total must be unchanged after twenty spins.
        Store(i => i.currentFragments = wheelFragments);
        Open();
        for (int i = 0; i < 20; i++) Spin();
        Assert.Equal(fragmentsMayCome, mScreen.Device.Toasts.Contains("获得碎片"));
        if (!fragmentsMayCome) Assert.Equal(wheelFragments, DataManager.Instance.getTurntableInfo().currentFragments);
        Assert.Equal(20, DataManager.Instance.getTurntableInfo().currentDayNum);
    }

    [Fact]
    public void ARedPacketIsCreditedOnlyOnContinueWithTheAmountShown()
    {
        DataManager.Instance.setMoney("12.30");
        Open();
        // Spin is not used here because it would press BtnContinue. The loop stops at the first
        // packet and leaves it open, with at most the twenty spins of a day.
        for (int i = 0; i < 20 && mScreen.World.Find("Bc") == null; i++)
        {
            mScreen.FillReward();
            mScreen.Click("BtnStart");
            mScreen.WatchReward();
            mScreen.Run(5.1);
        }
        Assert.NotNull(mScreen.World.Find("Bc"));
        Assert.Equal(12.30m, DataManager.Instance.getMoney());
        var shown = mScreen.Text("openRewardValue").Value;
        var amount = decimal.Parse(shown[..shown.IndexOf('元')], System.Globalization.CultureInfo.InvariantCulture);
        // Nothing has been credited yet, so the same balance still gives the same amount as the
        // one on show.
        Assert.Equal(RewardManager.Instance.getRewardValue().money, amount);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}元", 12.30m + amount), mScreen.Text("TotalMoney").Value);

        // Taking it is what credits the money, unlike an ordinary red packet, which pays as it
        // opens.
        mScreen.Click("BtnContinue");
        Assert.Null(mScreen.World.Find("Bc"));
        Assert.Equal(12.30m + amount, DataManager.Instance.getMoney());
        Assert.IsType<TurntablePanel>(mScreen.Top);
    }

    [Fact]
    public void ASpinPaidForAndLeftMidTurnTurnsAtTheNextOpeningWithoutAnAdvertAndCountsOnce()
    {
        Open();
        mScreen.FillReward();
        mScreen.Click("BtnStart");
        mScreen.WatchReward();
        mScreen.Run(2);
        var paid = DataManager.Instance.getTurntableInfo();
        // Once the advert is watched the spin is stored as paid, with 0 or more for its outcome,
        // while the day's count waits for the wheel to stop.
        Assert.True(paid.paidSpin >= 0);
        Assert.Equal(0, paid.currentDayNum);
        // Gone before its turn ended, as a quit leaves it.
        UIManager.Instance.closeTopView();
        // Longer than a whole turn, so a spin that wrongly kept going after the close would have
        // finished and been counted by now.
        mScreen.Run(6);
        int shows = mScreen.Network.Calls.Count(c => c == "show reward");

        var panel = Open();
        Assert.True(panel.IsSpinning);
        mScreen.Run(5.1);
        Assert.Equal(shows, mScreen.Network.Calls.Count(c => c == "show reward"));
        var info = DataManager.Instance.getTurntableInfo();
        // The resumed turn counts once and sets paidSpin back to -1, the value for nothing owed. A
        // second opening would otherwise turn it again.
        Assert.Equal((1, -1), (info.currentDayNum, info.paidSpin));
        // The wheel may have gone round several times, so only the remainder after full turns is
        // compared with the stored angle.
        Assert.Equal(paid.paidAngle, (int)(panel.Node.Find("ZhuanPan") ?? mScreen.Node("ZhuanPan")).LocalRotationZ % 360);
    }

    [Fact]
    public void ASpinsRedPacketLeftUntakenIsShownAgainAndTakenOnce()
    {
        DataManager.Instance.setMoney("12.30");
        // Puts the record in the state of a packet won but not taken. Opening must show it without
        // a spin and without touching the balance.
        Store(i => i.paidPacket = 1);
        Open();
        Assert.NotNull(mScreen.World.Find("Bc"));
        Assert.Equal(12.30m, DataManager.Instance.getMoney());
        var amount = RewardManager.Instance.getRewardValue().money;
        mScreen.Click("BtnContinue");
        Assert.Equal(12.30m + amount, DataManager.Instance.getMoney());
        // Cleared on taking, which is why the reopening below shows no packet and cannot pay
        // twice.
        Assert.Equal(0, DataManager.Instance.getTurntableInfo().paidPacket);
        UIManager.Instance.closeTopView();
        mScreen.Step();
        Open();
        Assert.Null(mScreen.World.Find("Bc"));
    }

    // Each segment's outcome sits under the pointer over the whole range of its stop angles.
    [Theory]
    [InlineData(0, "谢谢参与")]
    [InlineData(45, "碎片×3")]
    [InlineData(90, "现金红包")]
    [InlineData(135, "碎片×3")]
    [InlineData(180, "谢谢参与")]
    [InlineData(225, "现金红包")]
    [InlineData(270, "碎片×3")]
    [InlineData(315, "现金红包")]
    public void TheWheelPictureShowsEachOutcomeUnderThePointerAtItsAngles(int start, string label)
    {
        Open();
        var wheel = mScreen.Node("ZhuanPan");
        var pointer = mScreen.Node("pointer").Position;
        // Each segment spans 45 degrees. The angles test just inside both edges, the middle, and
        // the middle after seven full turns: for start 0 that is 0.5, 22.5, 44.5 and 2542.5.
        foreach (var angle in new[] { start + 0.5f, start + 22.5f, start + 44.5f, start + 360 * 7 + 22.5f })
        {
            wheel.LocalRotationZ = angle;
            // The slice closest to the pointer counts as the one shown, measured from actual
            // positions, so a picture turning the wrong way would fail.
            var nearest = wheel.Children.Where(c => c.Name.StartsWith("slice", StringComparison.Ordinal))
                .OrderBy(c => System.Numerics.Vector3.Distance(c.Position, pointer)).First();
            Assert.Equal(label, nearest.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void PressesDuringASpinAreIgnored()
    {
        var panel = Open();
        mScreen.FillReward();
        mScreen.Click("BtnStart");
        mScreen.WatchReward();
        mScreen.Run(1);
        Assert.True(panel.IsSpinning);
        mScreen.Network.Calls.Clear();
        // A second advert is ready, so only the running spin can be what keeps the start button
        // from showing it. The close button is ignored as well.
        mScreen.FillReward();
        mScreen.Click("BtnStart");
        mScreen.Click("BtnClose");
        Assert.DoesNotContain("show reward", mScreen.Network.Calls);
        Assert.Same(panel, mScreen.Top);
        // Together with the 1 run before, this makes 5.2, just past the end of the turn. The
        // ignored press must not have added a second spin.
        mScreen.Run(4.2);
        Assert.False(panel.IsSpinning);
        Assert.Equal(1, DataManager.Instance.getTurntableInfo().currentDayNum);
    }
}
