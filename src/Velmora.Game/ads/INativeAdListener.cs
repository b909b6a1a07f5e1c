/*
 * Brings native events to TopNativeAd, which handles them on the main thread; onNativeLoaded and
 * onNativeLoadFailed both clear its isLoading, which otherwise makes loadAd return early.
 */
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
