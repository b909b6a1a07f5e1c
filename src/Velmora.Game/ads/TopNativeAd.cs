using Velmora.Engine.Core;
using Velmora.Game.Analytics;
using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>The native unit: lays its advert out itself, from a fixed table shifted by the caller.</summary>
public sealed class TopNativeAd : NativeAdWrap, INativeAdListener
{
    public const string TAG = "TopNativeAd";

    public string adId;
    public bool isLoading;
    public int adWidth = 921;
    public int adHeight = 511;

    private NativeAdView? mView;

    public TopNativeAd(string adId)
    {
        this.adId = adId;
        network.setNativeListener(this);
    }

    /// <summary>The view rendered now, or null.</summary>
    public NativeAdView? currentView => mView;

    public override void loadAd()
    {
        if (string.IsNullOrEmpty(adId) || isLoading || isAdReady()) return;
        // Marked before asking, so that a network answering at once still clears it.
        isLoading = true;
        network.load(AdKind.Native, adId, AdExtras.Size(adWidth, adHeight));
    }

    // A native advert is rendered into a layout, never shown on its own.
    public override void showAd() { }

    public override bool isAdReady() => !string.IsNullOrEmpty(adId) && network.isReady(adId);

    public override void showNativeAd(int height)
    {
        var view = new NativeAdView(getNativeConfig(height));
        mView = view;
        World.Current.Log.Info("Developer renderAdToScene--->");
        network.renderNative(adId, view);
    }

    public override void removeAd()
    {
        if (string.IsNullOrEmpty(adId) || mView == null) return;
        network.cleanNative(adId, mView);
        mView = null;
    }

    /// <summary>
    /// The layout for a vertical shift, in screen pixels; W is the screen width and divisions
    /// truncate, as the network's layout expects whole pixels.
    /// </summary>
    public NativeAdLayout getNativeConfig(int shift)
    {
        int screenWidth = World.Current.Camera.ScreenWidth;
        return new NativeAdLayout(
            container: new((screenWidth - adWidth) / 2, shift + adHeight / 2, adWidth, adHeight + 30, "#ffffff", "#000000", 17),
            adLogo: new(0, 0, 90, 60, "#ffffff", "#000000", 17),
            appIcon: new(0, 100, 180, 150, "#ffffff", "#000000", 17),
            callToAction: new(0, 450, 900, 150, "#ff21bcab", "#ffffff", 17),
            description: new(180, 300, 700, 140, "#ffffff", "#777777", 10),
            mainImage: new(180, 20, 700, 290, "#ffffff", "#000000", 17),
            title: new(0, 300, 180, 150, "#ffffff", "#000000", 12));
    }

    public void onNativeLoaded(string placementId) => onMain(() =>
    {
        isLoading = false;
        onAdLoadSuccess?.Invoke(placementId);
    });

    public void onNativeLoadFailed(string placementId, string code, string message) => onMain(() =>
    {
        log(placementId + ">>onAdLoadFail>>code:" + code + ">>>message:" + message);
        isLoading = false;
        onAdLoadError?.Invoke(placementId, code, message);
    });

    public void onNativeImpression(string placementId) => onMain(() =>
    {
        onAdLoadShow?.Invoke(placementId);
        AnalysisUtil.Instance.sendEvent(AnalysisConstant.AD_NATIVE_SHOW);
    });

    public void onNativeClicked(string placementId) => onMain(() =>
    {
        onAdLoadClick?.Invoke(placementId);
    });

    public void onNativeVideoStarted(string placementId) => onMain(() => log(placementId + ">>" + nameof(onNativeVideoStarted)));

    public void onNativeVideoEnded(string placementId) => onMain(() => log(placementId + ">>" + nameof(onNativeVideoEnded)));

    public void onNativeVideoProgress(string placementId, int percent) =>
        onMain(() => log(placementId + ">>" + nameof(onNativeVideoProgress) + ">>" + percent));

    public void onNativeCloseTapped(string placementId) => onMain(() => log(placementId + ">>" + nameof(onNativeCloseTapped)));

    private static void log(string line) => LogUtil.D(TAG, line, LOG_TYPE.TAG);
}
