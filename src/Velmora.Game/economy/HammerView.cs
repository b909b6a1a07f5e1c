using System.Globalization;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
