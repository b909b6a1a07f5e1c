using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Board;
using Velmora.Game.Frame;
using Velmora.Game.Screens;

namespace Velmora.Game.Economy.Panels;

/// <summary>
/// One red packet: the amount is fixed when the panel starts; the packet opens after a rewarded
/// advert (the very first, while the balance is 0, opens free). The opened packet says "已存入" and is
/// credited as it opens; continuing hands it to the game screen, which flies it into the money
/// counter, and so does closing it. Closing a packet not yet opened forfeits it.
/// </summary>
public sealed class RedBagPanel : BaseView<RedBagPanel>
{
    /// <summary>0 when the board opened the panel, 10 when the rain button did.</summary>
    public int index;

    private Reward mRewardValue = new();
    private Node mLockRed = null!;
    private Node mOpenRed = null!;
    private Text mReward = null!;
    private Text mDesc = null!;
    private Text mOpenRewardValue = null!;
    private Text mTotalMoney = null!;
    private Node mAdPos = null!;
    // The advert views the opening took: none for the free first packet or with adverts off.
    private int mAdCount;

    public Reward RewardValue => mRewardValue;

    public override void OnDataInit(object param) => index = (int)param;

    public override void OnStart()
    {
        mLockRed = getTransformWithName("LockRed");
        mOpenRed = getTransformWithName("OpenRed");
        mReward = getTransformWithName("reward").GetComponent<Text>()!;
        mDesc = getTransformWithName("redDesc").GetComponent<Text>()!;
        mOpenRewardValue = getTransformWithName("openRewardValue").GetComponent<Text>()!;
        mTotalMoney = getTransformWithName("TotalMoney").GetComponent<Text>()!;
        mAdPos = getTransformWithName("adPos");
        mLockRed.SetActive(true);
        mOpenRed.SetActive(false);
        mRewardValue = RewardManager.Instance.getRewardValue();
        var balance = DataManager.Instance.getMoney();
        mReward.Value = mRewardValue.money.ToString("F2", CultureInfo.InvariantCulture);
        mDesc.Value = DistanceText(balance);
        mOpenRewardValue.Value = string.Format(CultureInfo.InvariantCulture, "{0}元已存入", mRewardValue.money);
        AnalysisUtil.Instance.sendEvent(balance == 0 ? AnalysisConstant.RED_CASH_FIRST_SHOW : AnalysisConstant.RED_CASH_DIALOG_SHOW);
    }

    /// <summary>How far the balance is from the first withdrawal amount; past it, that it is reached (never a negative distance).</summary>
    public static string DistanceText(decimal balance) =>
        balance < WithDrawPanel.FirstAmount
            ? string.Format(CultureInfo.InvariantCulture, "还差{0}元可提现100元", WithDrawPanel.FirstAmount - balance)
            : "余额已满100元";

    public void DoOpen(Node node)
    {
        if (DataManager.Instance.getMoney() == 0)
        {
            AnalysisUtil.Instance.sendEvent(AnalysisConstant.RED_CASH_FIRST_CLICK_OPEN);
            mAdCount = 0;
            openBag();
            return;
        }
        AnalysisUtil.Instance.sendEvent(AnalysisConstant.RED_CASH_DIALOG_CLICK_OPEN);
        AdManager.Instance.showRewardAd(id =>
        {
            mAdCount = AdManager.adCountOf(id);
            openBag();
        }, index == 10 ? "home_red_bag" : "red_bag");
    }

    private void openBag()
    {
        if (index == 10) DataManager.Instance.addXfNum();
        DataManager.Instance.addRedBag();
        mLockRed.SetActive(false);
        mOpenRed.SetActive(true);
        mTotalMoney.Value = string.Format(CultureInfo.InvariantCulture, "{0}元", DataManager.Instance.getMoney() + mRewardValue.money);
        // The open packet says "已存入": so it is, now, whether the player then takes it, closes it or quits.
        DataManager.Instance.addMoney(mRewardValue.money, mAdCount);
        // In the same frame as the credit: the board's packet is no longer on offer at a next start.
        if (index != 10) MapManager.Instance.setPacketDue(false);
        // The advert's layout measures from the top of the window.
        var screen = World.Camera.WorldToScreen(mAdPos.Position);
        AdManager.Instance.showNativeAd((int)(World.Camera.ScreenHeight - screen.Y), null);
    }

    public void DoContinue(Node node)
    {
        AdManager.Instance.removeNativeAd();
        UIManager.Instance.closeTopView();
        // Credited when it opened: the flight only shows it, so a quit while it flies keeps it.
        EventBus.Instance.PostEvent(EventConstant.EVENT_FLY_MONEY, mRewardValue.money);
    }

    public void DoClose(Node node)
    {
        // An opened packet told the player "已存入": closing it takes the money as "开心收下" does.
        if (isOpened)
        {
            DoContinue(node);
            return;
        }
        DeclinedRewards.Instance.declineReward(closeView);
    }

    /// <summary>Whether the packet has been opened (its amount shown as saved).</summary>
    public bool isOpened => mOpenRed.ActiveSelf;

    private void closeView()
    {
        // An opened packet closed without taking it still shows its advert card: take it away too.
        AdManager.Instance.removeNativeAd();
        UIManager.Instance.closeTopView();
        if (index != 10)
        {
            MapManager.Instance.setPacketDue(false);
            GamePanel.Instance.startNext();
            return;
        }
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
        RainPacketMark.Instance.index = 0;
        // An opened packet used up one of today's allowance: the rain counter shows it at once.
        (UIManager.Instance.TopView as GameScenes)?.refreshXf();
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
