using System.Globalization;
using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

public sealed class HammerView : CounterView
{
    protected override string EventName => EventConstant.EVENT_HAMMER_NUM;
    protected override bool TextBelow => true;
    protected override string ValueText() => DataManager.Instance.getHammer().ToString(CultureInfo.InvariantCulture);
    public void refreshHammer() => Refresh();

    /// <summary>Takes one hammer and announces it; no control of the game screen is wired to it.</summary>
    public void onHammerClick()
    {
        if (DataManager.Instance.getHammer() <= 0) return;
        DataManager.Instance.addHammer(-1);
        EventBus.Instance.PostEvent(EventConstant.EVENT_HAMMER_CLICK);
    }
}
