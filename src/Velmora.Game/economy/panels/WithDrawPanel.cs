using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The withdrawal screen: the balance and a choice of amounts. Asking to withdraw only names the
/// amount to reach (or, once the balance has reached it, says that withdrawals are not offered); no
/// withdrawal is ever made.
/// </summary>
public sealed class WithDrawPanel : BaseView<WithDrawPanel>
{
    /// <summary>The smallest amount offered, and the one the red packet counts towards.</summary>
    public const decimal FirstAmount = 100m;

    private decimal money = 100;
    private string mMoneyText = "100";
    private Text mMoney = null!;
    private Node mTip = null!;
    private Text mTipDesc = null!;
    private ToggleGroup mGroup = null!;
    private List<Toggle> mToggles = new();

    public override void OnStart()
    {
        mMoney = getTransformWithName("money").GetComponent<Text>()!;
        mMoney.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2}元", DataManager.Instance.getMoney());
        mTip = getTransformWithName("WithDrawTip");
        mTipDesc = getTransformWithName("TipDesc").GetComponent<Text>()!;
        var container = getTransformWithName("container");
        mGroup = container.GetComponent<ToggleGroup>()!;
        mToggles = container.GetComponentsInChildren<Toggle>(includeInactive: true);
        mTip.SetActive(false);
    }

    public decimal Money => money;

    public void DoWithDraw(Node node)
    {
        if (mTip.ActiveSelf) return;
        foreach (var toggle in mToggles)
        {
            if (!toggle.IsOn) continue;
            if (decimal.TryParse(toggle.Node.Name, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount))
            {
                money = amount;
                mMoneyText = toggle.Node.Name;
            }
        }
        mTipDesc.Value = TipText(DataManager.Instance.getMoney(), money, mMoneyText);
        mTip.SetActive(true);
    }

    /// <summary>
    /// The tip for a chosen amount: the amount to reach while the balance is below it; once reached,
    /// that it is, and that withdrawals are not offered (the game makes none).
    /// </summary>
    public static string TipText(decimal balance, decimal amount, string amountText) =>
        balance < amount
            ? string.Format(CultureInfo.InvariantCulture, "满{0}后即可提现", amountText)
            : string.Format(CultureInfo.InvariantCulture, "余额已满{0}元，暂不支持提现", amountText);

    public void DoGetMoney(Node node)
    {
        UIManager.Instance.closeTopView();
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
    }

    public void DoClose(Node node)
    {
        if (mTip.ActiveSelf) return;
        UIManager.Instance.closeTopView();
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
