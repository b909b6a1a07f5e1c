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

namespace Velmora.Game.Ads;

/// <summary>The events of interstitial placements.</summary>
public interface IInterstitialAdListener
{
    void onInterLoaded(string placementId);
    void onInterLoadFailed(string placementId, string code, string message);
    void onInterShown(string placementId);
    void onInterShowFailed(string placementId, string code, string message);
    void onInterClosed(string placementId);
    void onInterClicked(string placementId);
    void onInterVideoStarted(string placementId);
    void onInterVideoEnded(string placementId);
    void onInterVideoFailed(string placementId, string code, string message);
}
