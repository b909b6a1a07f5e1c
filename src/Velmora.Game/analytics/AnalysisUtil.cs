using Velmora.Game.Ads;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Analytics;

/// <summary>The analytics front door.</summary>
public sealed class AnalysisUtil : Singleton<AnalysisUtil>
{
    public void sendEvent(string eventMsg) => AndroidM.Instance.sendEvent(eventMsg);
}
