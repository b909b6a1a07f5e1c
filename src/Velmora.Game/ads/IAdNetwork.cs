namespace Velmora.Game.Ads;

/// <summary>
/// The advertising network behind the ad units. Placements are named by their ids; a placement's
/// kind is given when it is loaded. Load results arrive later, through the listener of the kind;
/// a network may report from any thread (the units hand each event to the main thread).
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network with the application's id and key; the listener hears how it went.</summary>
    void init(string appId, string appKey, IAdInitListener listener);

    /// <summary>The one listener of every rewarded placement.</summary>
    void setRewardedListener(IRewardedAdListener listener);

    /// <summary>The one listener of every interstitial placement.</summary>
    void setInterstitialListener(IInterstitialAdListener listener);

    /// <summary>The one listener of every native placement.</summary>
    void setNativeListener(INativeAdListener listener);

    /// <summary>Requests an advert for the placement; <paramref name="extras"/> carries settings such as the native size (<see cref="AdExtras"/>).</summary>
    void load(AdKind kind, string placementId, IReadOnlyDictionary<string, object> extras);

    /// <summary>Whether the placement has an advert loaded and not yet shown.</summary>
    bool isReady(string placementId);

    /// <summary>Shows the loaded rewarded or interstitial advert of the placement.</summary>
    void show(string placementId);

    /// <summary>Draws the loaded native advert of the placement into a view laid out by the game.</summary>
    void renderNative(string placementId, NativeAdView view);

    /// <summary>Takes a rendered native advert off the screen.</summary>
    void cleanNative(string placementId, NativeAdView view);
}
