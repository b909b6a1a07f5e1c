using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Protocol;

namespace Velmora.Game.Economy.Panels;

/// <summary>
/// The withdrawal screen: the balance, a choice of amounts, and the state of the latest request. Below the
/// chosen amount the tip names the amount to reach; at or above it, after a confirmation, the amount is
/// asked for and held by the server until an operator pays it or returns it (the game pays nothing itself).
/// One request is open at a time.
/// </summary>
public sealed class WithDrawPanel : BaseView<WithDrawPanel>
{
    /// <summary>The smallest amount offered, and the one the red packet counts towards.</summary>
    public const decimal FirstAmount = 100m;

    private decimal money = 100;
    private string mMoneyText = "100";
    private Text mMoney = null!;
    private Text mState = null!;
    private Node mTip = null!;
    private Text mTipDesc = null!;
    private Node mConfirm = null!;
    private Text mConfirmDesc = null!;
    private ToggleGroup mGroup = null!;
    private List<Toggle> mToggles = new();
    private WithdrawalInfo? mLatest;
    private bool mAsking;

    public override void OnStart()
    {
        mMoney = getTransformWithName("money").GetComponent<Text>()!;
        mState = getTransformWithName("WithdrawState").GetComponent<Text>()!;
        mTip = getTransformWithName("WithDrawTip");
        mTipDesc = getTransformWithName("TipDesc").GetComponent<Text>()!;
        mConfirm = getTransformWithName("WithDrawConfirm");
        mConfirmDesc = getTransformWithName("ConfirmDesc").GetComponent<Text>()!;
        var container = getTransformWithName("container");
        mGroup = container.GetComponent<ToggleGroup>()!;
        mToggles = container.GetComponentsInChildren<Toggle>(includeInactive: true);
        mTip.SetActive(false);
        mConfirm.SetActive(false);
        ShowBalance();
        WithdrawalManager.Instance.fetch(answer =>
        {
            if (Node.IsDestroyed || answer == null) return;
            Show(answer.withdrawal);
            ShowServersBalance();
        });
    }

    public decimal Money => money;

    public void DoWithDraw(Node node)
    {
        if (mTip.ActiveSelf || mConfirm.ActiveSelf || mAsking) return;
        foreach (var toggle in mToggles)
        {
            if (!toggle.IsOn) continue;
            if (decimal.TryParse(toggle.Node.Name, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount))
            {
                money = amount;
                mMoneyText = toggle.Node.Name;
            }
        }
        if (mLatest?.state == WithdrawalInfo.OPEN)
        {
            ShowTip(WithdrawalManager.StateText(mLatest));
            return;
        }
        if (DataManager.Instance.getMoney() < money)
        {
            ShowTip(TipText(mMoneyText));
            return;
        }
        mConfirmDesc.Value = ConfirmText(mMoneyText);
        mConfirm.SetActive(true);
    }

    /// <summary>The tip for an amount the balance has not reached.</summary>
    public static string TipText(string amountText) => string.Format(CultureInfo.InvariantCulture, "满{0}后即可提现", amountText);

    /// <summary>The question before a request is sent.</summary>
    public static string ConfirmText(string amountText) => string.Format(CultureInfo.InvariantCulture, "确认提现{0}元？", amountText);

    public void DoConfirm(Node node)
    {
        if (!mConfirm.ActiveSelf || mAsking) return;
        mConfirm.SetActive(false);
        mAsking = true;
        WithdrawalManager.Instance.request(money, (outcome, answer) =>
        {
            mAsking = false;
            if (Node.IsDestroyed) return;
            if (outcome != WithdrawalManager.Outcome.Unanswered) ShowServersBalance();
            switch (outcome)
            {
                case WithdrawalManager.Outcome.Accepted:
                    Show(answer!.withdrawal);
                    break;
                case WithdrawalManager.Outcome.Refused:
                    // Another request is open, or the server's balance is short of the amount.
                    if (answer!.withdrawal?.state == WithdrawalInfo.OPEN) Show(answer.withdrawal);
                    else ShowBalance();
                    ShowTip(answer.withdrawal?.state == WithdrawalInfo.OPEN ? WithdrawalManager.StateText(answer.withdrawal) : TipText(mMoneyText));
                    break;
                default:
                    AndroidM.Instance.showToast("网络错误");
                    break;
            }
        });
    }

    public void DoCancel(Node node) => mConfirm.SetActive(false);

    public void DoGetMoney(Node node)
    {
        UIManager.Instance.closeTopView();
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
    }

    public void DoClose(Node node)
    {
        if (mTip.ActiveSelf) return;
        if (mConfirm.ActiveSelf)
        {
            mConfirm.SetActive(false);
            return;
        }
        UIManager.Instance.closeTopView();
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
    }

    private void Show(WithdrawalInfo? latest)
    {
        mLatest = latest;
        mState.Value = WithdrawalManager.StateText(latest);
        ShowBalance();
    }

    // The server's answer set the balance: the counter on the game screen shows it too.
    private void ShowServersBalance()
    {
        ShowBalance();
        EventBus.Instance.PostEvent(EventConstant.EVENT_REFRESH_MONEY);
    }

    private void ShowBalance() => mMoney.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2}元", DataManager.Instance.getMoney());

    private void ShowTip(string text)
    {
        mTipDesc.Value = text;
        mTip.SetActive(true);
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
