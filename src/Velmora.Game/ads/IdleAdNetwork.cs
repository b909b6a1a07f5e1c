/*
 * Meets the IAdNetwork contract without adverts: AdNetwork.Of registers one when it finds no
 * network, and because isReady is false, the units' showAd methods return before they reach show.
 */
namespace Velmora.Game.Ads;

/// <summary>A network that never has an advert: stands in when none was registered.</summary>
public sealed class IdleAdNetwork : IAdNetwork
{
    /// <summary>
    /// Reports failure before init returns, so the listener has to be usable when passed in.
    /// </summary>
    public void init(string appId, string appKey, IAdInitListener listener) => listener.onInitFailed("no advertising network");
    public void setRewardedListener(IRewardedAdListener listener) { }
    public void setInterstitialListener(IInterstitialAdListener listener) { }
    public void setNativeListener(INativeAdListener listener) { }
    public void load(AdKind kind, string placementId, IReadOnlyDictionary<string, object> extras) { }
    public bool isReady(string placementId) => false;
    public void show(string placementId) { }
    public void renderNative(string placementId, NativeAdView view) { }
    public void cleanNative(string placementId, NativeAdView view) { }
}
