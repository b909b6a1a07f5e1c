using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Frame;

/// <summary>The handler signatures of the event bus.</summary>
public static class EventDelegate
{
    public delegate void EventCallBack();
    public delegate void EventCallBack<T>(T arg);
    public delegate void EventCallBack<T, X>(T arg1, X arg2);
}
