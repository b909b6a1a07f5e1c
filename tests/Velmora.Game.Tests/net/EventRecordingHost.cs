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
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Tests.Net;

/// <summary>A host that records the analytics events it is handed.</summary>
public sealed class EventRecordingHost : IHostBridge
{
    public List<string> Events { get; } = new();

    public void onEvent(string msg) => Events.Add(msg);
    public void onEventMap(string msg, string key, string value) => Events.Add($"{msg}:{key}={value}");
    public void requestPermission() { }
    public void vibrator(int strength) { }
    public void showToast(string msg) { }
    public void ShowSplash() { }
}
