using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Host;

/// <summary>The host around the game: toasts, vibration, permissions, analytics and the splash advert.</summary>
public interface IHostBridge
{
    void onEvent(string msg);
    void onEventMap(string msg, string key, string value);
    void requestPermission();
    void vibrator(int strength);
    void showToast(string msg);
    void ShowSplash();
}
