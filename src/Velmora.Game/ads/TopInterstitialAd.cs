/*
 * Runs one interstitial placement from request to close. Requests and shows go out through the
 * shared WrapInterstitialAd, which receives the network's interstitial events and hands them back
 * to the unit registered under the id. isLoading spans a request until its loaded or failed event,
 * isShowing spans showAd until the close or a failed show, and the inherited actions pass the
 * outcome on to the game.
 */
using Velmora.Game.Analytics;
using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>
/// An interstitial unit. Its events come through <see cref="WrapInterstitialAd"/>, already on the
/// main thread.
/// </summary>
public sealed class TopInterstitialAd : AdWrap, IInterstitialAdListener
{
    public const string TAG = "TopInterstitialAd";

    public string adId;
    public bool isLoading;

    public TopInterstitialAd(string adId)
    {
        this.adId = adId;
        // The id given here is the key events are routed by; if another unit already holds it,
        // that unit goes on receiving them.
        WrapInterstitialAd.Instance.register(adId, this);
    }

    public override void loadAd()
    {
        if (string.IsNullOrEmpty(adId) || isLoading || isAdReady()) return;
        // Marked before asking, so that a network answering at once still clears it.
        isLoading = true;
        WrapInterstitialAd.Instance.load(adId);
        LogUtil.D(TAG, "load>>>" + adId, LOG_TYPE.TAG);
        AnalysisUtil.Instance.sendEvent(AnalysisConstant.AD_INTER_REQUEST);
    }

    public override void showAd()
    {
        if (!isAdReady()) return;
        // Set before the network is asked, so that a show failure handled during the call can
        // still clear it.
        isShowing = true;
        WrapInterstitialAd.Instance.show(adId);
    }

    public override bool isAdReady() => !string.IsNullOrEmpty(adId) && WrapInterstitialAd.Instance.isReady(adId);

    public void onInterLoaded(string placementId)
    {
        log(placementId, nameof(onInterLoaded));
        isLoading = false;
        onAdLoadSuccess?.Invoke(placementId);
    }

    public void onInterLoadFailed(string placementId, string code, string message)
    {
        log(placementId, nameof(onInterLoadFailed) + ">>code:" + code + ">>>message:" + message);
        // Cleared before the handlers run, so one that calls loadAd again from here is not turned
        // back by the isLoading check.
        isLoading = false;
        onAdLoadError?.Invoke(placementId, code, message);
    }

    public void onInterShown(string placementId)
    {
        log(placementId, nameof(onInterShown));
        AnalysisUtil.Instance.sendEvent(AnalysisConstant.AD_INTER_SHOW);
        onAdLoadShow?.Invoke(placementId);
    }

    public void onInterShowFailed(string placementId, string code, string message)
    {
        log(placementId, nameof(onInterShowFailed) + ">>code:" + code + ">>>message:" + message);
        isShowing = false;
    }

    public void onInterClosed(string placementId)
    {
        log(placementId, nameof(onInterClosed));
        // Cleared first, so a close handler that reads isShowing finds the advert gone.
        isShowing = false;
        onAdLoadClose?.Invoke(placementId);
    }

    public void onInterClicked(string placementId)
    {
        log(placementId, nameof(onInterClicked));
        onAdLoadClick?.Invoke(placementId);
    }

    public void onInterVideoStarted(string placementId) => log(placementId, nameof(onInterVideoStarted));

    public void onInterVideoEnded(string placementId) => log(placementId, nameof(onInterVideoEnded));

    public void onInterVideoFailed(string placementId, string code, string message) =>
        log(placementId, nameof(onInterVideoFailed) + ">>code:" + code + ">>>message:" + message);

    private static void log(string placementId, string evt) => LogUtil.D(TAG, placementId + ">>" + evt, LOG_TYPE.TAG);
}
