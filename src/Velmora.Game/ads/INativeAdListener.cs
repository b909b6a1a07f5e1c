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

/// <summary>The events of native placements.</summary>
public interface INativeAdListener
{
    void onNativeLoaded(string placementId);
    void onNativeLoadFailed(string placementId, string code, string message);

    /// <summary>The rendered advert was seen.</summary>
    void onNativeImpression(string placementId);

    void onNativeClicked(string placementId);
    void onNativeVideoStarted(string placementId);
    void onNativeVideoEnded(string placementId);
    void onNativeVideoProgress(string placementId, int percent);
    void onNativeCloseTapped(string placementId);
}
