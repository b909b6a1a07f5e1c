using System.Globalization;
using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

public sealed class MagicView : CounterView
{
    protected override string EventName => EventConstant.EVENT_MAGIC_NUM;
    protected override bool TextBelow => true;
    protected override string ValueText() => DataManager.Instance.getMagic().ToString(CultureInfo.InvariantCulture);
    public void refreshMagic() => Refresh();

    /// <summary>Takes one magic wand and announces it; no control of the game screen is wired to it.</summary>
    public void onMagicClick()
    {
        if (DataManager.Instance.getMagic() <= 0) return;
        DataManager.Instance.addMagic(-1);
        EventBus.Instance.PostEvent(EventConstant.EVENT_MAGIC_CLICK);
    }
}
