using System.Globalization;
using Velmora.Engine.Tweening;
using Velmora.Game.Frame;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Economy;

/// <summary>
/// The money counter, and where cash rewards are credited: "event_roll_money" adds the amount to the
/// balance once and rolls the shown figure up to the new balance over one second; "event_show_money"
/// only rolls it (a red packet is credited when the player takes it, and its flight only shows it).
/// </summary>
public sealed class MoneyView : CounterView
{
    private EventCallBack<decimal>? mRoll;
    private FloatTween? mRollTween;

    protected override string EventName => EventConstant.EVENT_REFRESH_MONEY;
    protected override string ValueText() => DataManager.Instance.getMoney().ToString("F2", CultureInfo.InvariantCulture);

    public void refreshMoney() => Refresh();

    protected override void Awake()
    {
        base.Awake();
        mRoll = SetCurrentMoney;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_ROLL_MONEY, mRoll);
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_SHOW_MONEY, RollToBalance);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_ROLL_MONEY, mRoll!);
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_SHOW_MONEY, RollToBalance);
    }

    public void SetCurrentMoney(decimal m)
    {
        DataManager.Instance.addMoney(m);
        RollToBalance();
    }

    /// <summary>Rolls the shown figure up to the stored balance.</summary>
    public void RollToBalance()
    {
        float target = (float)DataManager.Instance.getMoney();
        float.TryParse(mText?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var shown);
        // A roll that starts while another runs takes over from the figure shown: two rolls writing
        // the same text would make it flicker between them.
        mRollTween?.Kill();
        mRollTween = Tweens.Float(shown, target, 1f, v =>
        {
            if (mText != null) mText.Value = v.ToString("F2", CultureInfo.InvariantCulture);
        });
        // Quick at first, settling softly on the new balance.
        mRollTween.SetEase(Ease.OutQuad);
    }

    /// <summary>The running roll, if any (for tests and effects).</summary>
    public FloatTween? RollTween => mRollTween;
}
