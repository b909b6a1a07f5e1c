using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Net;

/// <summary>
/// An analytics event waiting in the <see cref="EventOutbox"/>, as it is kept and as it is sent: the id
/// made for it, its name, the local time it happened (round-trip form, with its offset) and its keys and
/// text values (none for a bare event).
/// </summary>
public class EventInfo
{
    public string id = "";
    public string name = "";
    public string at = "";
    public Dictionary<string, string> props = new();
}
