/*
 * Carries interstitial events over two hops: the network reports to WrapInterstitialAd through it,
 * and that class calls the same method on the TopInterstitialAd registered under the placement id.
 */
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
