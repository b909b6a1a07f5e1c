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

public sealed class TargetNumView : CounterView
{
    protected override string EventName => EventConstant.EVENT_REFRESH_TARGET_NUM;
    protected override bool TextBelow => true;
    protected override string ValueText() => NumShowUtil.handleValue(DataManager.Instance.getTargetNum());
    public void refreshTargetNum() => Refresh();
}
