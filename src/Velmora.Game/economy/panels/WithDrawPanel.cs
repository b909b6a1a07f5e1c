using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The withdrawal screen: the balance and a choice of amounts. Asking to withdraw only names the
/// amount still to reach; no withdrawal is ever made.
/// </summary>
public sealed class WithDrawPanel : BaseView<WithDrawPanel>
{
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
        mTipDesc.Value = string.Format(CultureInfo.InvariantCulture, "满{0}后即可提现", mMoneyText);
        mTip.SetActive(true);
    }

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
