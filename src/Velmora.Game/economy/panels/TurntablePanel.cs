/*
 * Runs the lucky wheel, from the draw through the advert and the turn to the prize, and also the
 * daily sign-in. DoStart picks the result before the advert; the advert's callback passes it to
 * Spin, which saves it, turns the wheel and gives the prize when the turn completes. The saved
 * paidSpin and paidPacket let OnStart resume a turn or a packet cut short by a quit. setValue
 * reloads the stored data and redraws the counters, and must follow changes that the panel should
 * show.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Frame;
using Velmora.Game.Host;

namespace Velmora.Game.Economy.Panels;

/// <summary>
/// The lucky wheel: a spin after a rewarded video (20 a day) lands on nothing, 3 fragments or a red
/// packet; the seven-day sign-in adds fragments toward the exchange goal. Presses of the start
/// button while the wheel turns are ignored.
/// </summary>
public sealed class TurntablePanel : BaseView<TurntablePanel>
{
    /// <summary>
    /// Start is the wheel rotation at which the segment comes under the pointer, so these values
    /// must follow the order of the labels in TurntableTemplate.
    /// </summary>
    public static readonly TurntableSegment thanks = new("thanks", 0);
    public static readonly TurntableSegment fragments1 = new("fragments1", 45);
    public static readonly TurntableSegment red_big1 = new("red_big1", 90);
    public static readonly TurntableSegment fragments2 = new("fragments2", 135);
    public static readonly TurntableSegment thanks1 = new("thanks1", 180);
    public static readonly TurntableSegment red_big2 = new("red_big2", 225);
    public static readonly TurntableSegment fragments3 = new("fragments3", 270);
    public static readonly TurntableSegment red_big3 = new("red_big3", 315);

    private TurntableInfo mTurntableInfo = new();
    /// <summary>
    /// Sum of the fragments of the days already signed; DoStart uses it to decide whether fragments
    /// may be drawn.
    /// </summary>
    private int signFragments;
    private float angel;
    private TurntableSegment mRangeInt;
    private Reward mReward = new();
    private readonly float timeDuration = 5;
    private Template? _item;
    /// <summary>
    /// The index into this array is the spin's result: 0 and 1 win nothing, 2 to 4 a red packet, 5
    /// to 7 fragments. Spin's switch, the shortened draw in DoStart and the saved paidSpin all rely
    /// on that order, so reordering it would also change what a saved spin means.
    /// </summary>
    private TurntableSegment[] mRangeInts = [];
    /// <summary>
    /// True from the start of Spin until the tween completes; meanwhile DoStart and DoClose do
    /// nothing.
    /// </summary>
    private bool mSpinning;

    private Image mPhoneProgress = null!;
    private Text mPhoneProgressValue = null!;
    private Node mSuiPianContainer = null!;
    private Text mRewardNum = null!;
    private Node mZhuanPan = null!;
    private Node mBc = null!;
    private Text mOpenRewardValue = null!;
    private Text mTotalMoney = null!;

    public TurntableInfo Info => mTurntableInfo;
    public bool IsSpinning => mSpinning;

    public override void OnStart()
    {
        mPhoneProgress = getTransformWithName("phoneProgress").GetComponent<Image>()!;
        mPhoneProgressValue = getTransformWithName("phoneProgressValue").GetComponent<Text>()!;
        mSuiPianContainer = getTransformWithName("SuiPianContainer");
        mRewardNum = getTransformWithName("RewardNum").GetComponent<Text>()!;
        mZhuanPan = getTransformWithName("ZhuanPan");
        mBc = getTransformWithName("Bc");
        mOpenRewardValue = getTransformWithName("openRewardValue").GetComponent<Text>()!;
        mTotalMoney = getTransformWithName("TotalMoney").GetComponent<Text>()!;
        mBc.SetActive(false);
        _item = World.Resources.LoadTemplate("Prefabs/SuiPianItem");
        setValue();
        mRangeInts = [thanks, thanks1, red_big1, red_big2, red_big3, fragments1, fragments2, fragments3];
        // Comes last because it needs the nodes, the loaded info and the filled mRangeInts; with
        // an empty array the range check would reject a saved spin.
        resumePaidSpin();
    }

    // A spin paid for and left unfinished (a quit mid-turn, or its red packet not yet taken) goes on now, without a new advert.
    private void resumePaidSpin()
    {
        // A paidSpin of -1 means that no turn is owed. The upper check keeps an index outside the
        // array from being resumed.
        if (mTurntableInfo.paidSpin >= 0 && mTurntableInfo.paidSpin < mRangeInts.Length)
        {
            World.Log.Info("a paid spin was left unfinished; it turns now");
            Spin(mTurntableInfo.paidSpin, mTurntableInfo.paidAngle);
        }
        else if (mTurntableInfo.paidPacket == 1)
        {
            World.Log.Info("a spin's red packet was left untaken; it is shown again");
            showPacket();
        }
    }

    /// <summary>
    /// Reads the stored info, applies the change and saves it at once. mTurntableInfo is reloaded
    /// only by setValue.
    /// </summary>
    private static void keepPaid(Action<TurntableInfo> change)
    {
        var info = DataManager.Instance.getTurntableInfo();
        change(info);
        DataManager.Instance.saveTurntableInfo(info);
    }

    public void setValue()
    {
        mTurntableInfo = DataManager.Instance.getTurntableInfo();
        mPhoneProgress.FillAmount = (float)mTurntableInfo.currentFragments / mTurntableInfo.totalFragments;
        mPhoneProgressValue.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", mTurntableInfo.currentFragments, mTurntableInfo.totalFragments);
        mRewardNum.Value = string.Format(CultureInfo.InvariantCulture, "观看完整视频即可免费抽奖，已抽奖{0}/{1}", mTurntableInfo.currentDayNum, mTurntableInfo.dayTotalNum);
        signFragments = mTurntableInfo.DayInfos.Where(d => d.state == 1).Sum(d => d.fragments);
        initFragments();
    }

    private void initFragments()
    {
        var days = mTurntableInfo.DayInfos;
        // The first call creates one item per day; later calls refill the same items, so setValue
        // can be repeated without adding duplicates.
        if (mSuiPianContainer.ChildCount == 0)
        {
            foreach (var day in days)
                _item!.Instantiate(mSuiPianContainer).GetComponent<FragmentItem>()!.setModel(day);
            return;
        }
        for (int i = 0; i < days.Count && i < mSuiPianContainer.ChildCount; i++)
            mSuiPianContainer.GetChild(i).GetComponent<FragmentItem>()!.setModel(days[i]);
    }

    public void DoStart(Node node)
    {
        if (mSpinning) return;
        // A panel left open past midnight counts the new day's spins.
        if (mTurntableInfo.time < DayNumber.Today) setValue();
        if (mTurntableInfo.currentDayNum >= mTurntableInfo.dayTotalNum)
        {
            AndroidM.Instance.showToast("今日次数已用完，请明日再来！");
            return;
        }
        // The last three entries, the fragments, are in the draw only while total plus signed
        // minus current fragments is above 78. With a total of 100, 12 signed and 30 held, 82 - 75
        // = 7, so all eight entries count; with 35 held the result is 2, and only the first five
        // do.
        int bound = mTurntableInfo.totalFragments + signFragments - mTurntableInfo.currentFragments - 75 > 3 ? mRangeInts.Length : mRangeInts.Length - 3;
        int position = World.Random.Range(0, bound);
        var segment = mRangeInts[position];
        mRangeInt = segment;
        // Any angle inside the segment will do: red_big1 stops between 90 and 135.
        float stop = World.Random.Range(segment.Start, segment.Start + segment.Length);
        angel = stop;
        LogUtil.D("angel=" + angel, LOG_TYPE.TAG);
        if (!AdManager.Instance.canReward())
        {
            AndroidM.Instance.showToast("网络错误");
            return;
        }
        // The callback captures position and stop, so the advert cannot change a result already
        // drawn.
        AdManager.Instance.showRewardAd(_ => Spin(position, stop), "turntable_start");
    }

    private void Spin(int position, float stop)
    {
        mSpinning = true;
        // Paid for now: a quit before the turn ends keeps the spin for the next opening.
        keepPaid(info =>
        {
            info.paidSpin = position;
            // Dropping the fraction keeps the angle in its segment, since segments start on whole
            // degrees: 112.7 is kept as 112, still in 90 to 135.
            info.paidAngle = (int)stop;
        });
        // Start from the angle the wheel shows, so that every spin turns forward through its full turns.
        mZhuanPan.LocalRotationZ %= 360;
        int turns = World.Random.Range(6, 10);
        mZhuanPan.RotateZTo(stop + 360 * turns, timeDuration).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            mSpinning = false;
            DataManager.Instance.addZuanNum();
            bool packet = position is 2 or 3 or 4;
            // The owed turn is cleared and the owed packet set in one save, so a quit between the
            // two cannot lose the prize.
            keepPaid(info =>
            {
                info.paidSpin = -1;
                if (packet) info.paidPacket = 1;
            });
            switch (position)
            {
                case 0 or 1:
                    AndroidM.Instance.showToast("谢谢参与");
                    break;
                case 5 or 6 or 7:
                    DataManager.Instance.addFragments(3);
                    AndroidM.Instance.showToast("获得碎片");
                    break;
                default:
                    showPacket();
                    break;
            }
            // Last, so that the counters include the spin and any fragments just added.
            setValue();
        });
    }

    // The spin's red packet: shown until "开心收下" takes it.
    private void showPacket()
    {
        // Nothing is credited yet, so the total shown is the balance plus the reward; DoContinue
        // posts the amount.
        mReward = RewardManager.Instance.getRewardValue();
        mOpenRewardValue.Value = string.Format(CultureInfo.InvariantCulture, "{0}元已存入", mReward.money);
        mTotalMoney.Value = string.Format(CultureInfo.InvariantCulture, "{0}元", DataManager.Instance.getMoney() + mReward.money);
        mBc.SetActive(true);
    }

    /// <summary>
    /// Walks the days in order and offers only the first unsigned one. With two days signed before
    /// today, both are passed over and the third gets the advert; a day stamped today stops the
    /// walk with the already-signed message. If no day is left unsigned, the loop ends and the same
    /// message follows.
    /// </summary>
    public void DoSign(Node node)
    {
        int today = DayNumber.Today;
        foreach (var day in mTurntableInfo.DayInfos)
        {
            if (day.time >= today)
            {
                AndroidM.Instance.showToast("已签到");
                return;
            }
            if (day.state != 0) continue;
            if (AdManager.Instance.canReward())
            {
                AdManager.Instance.showRewardAd(_ =>
                {
                    // Signing happens only in the advert's callback; setValue then reloads the
                    // days and redraws them.
                    DataManager.Instance.sign();
                    setValue();
                }, "sign");
            }
            else
            {
                AndroidM.Instance.showToast("网络错误，稍后重试");
            }
            return;
        }
        AndroidM.Instance.showToast("已签到");
    }

    public void DoDui(Node node) => AndroidM.Instance.showToast("碎片不足");

    public void DoContinue(Node node)
    {
        AdManager.Instance.removeNativeAd();
        mBc.SetActive(false);
        // Taken: in the same frame as the credit, so a save holds the packet either shown or taken.
        keepPaid(info => info.paidPacket = 0);
        EventBus.Instance.PostEvent(EventConstant.EVENT_ROLL_MONEY, RewardManager.Instance.getRewardValue().money);
    }

    public void DoClose(Node node)
    {
        // Closing mid-spin would lose a spin the player has watched an advert for.
        if (mSpinning) return;
        DeclinedRewards.Instance.declineReward(closeView);
    }

    private void closeView()
    {
        UIManager.Instance.closeTopView();
        RaisedPanel.BackToBoard();
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
