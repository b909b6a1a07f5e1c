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

public sealed class HighScoreView : CounterView
{
    protected override string EventName => EventConstant.EVENT_REFRESH_HIGH_SCORE;
    protected override string ValueText() => DataManager.Instance.getHighScore().ToString(CultureInfo.InvariantCulture);
    public void refreshHighScore() => Refresh();
}
