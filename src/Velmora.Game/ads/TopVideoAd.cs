using System.Globalization;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;

namespace Velmora.Game.Ads;

/// <summary>
/// The rewarded-video unit. The reward action runs when the reward is earned; the close action
/// runs once both the reward and the close have happened, in either order.
/// </summary>
public sealed class TopVideoAd : AdWrap, IRewardedAdListener
{
    public const string TAG = "TopVideoAd";

    public string adId;
    public bool isLoading;
    public bool isReward;
    public bool isClose;

    // The revenue of the showing under way, reported again when it pays out.
    private string mRevenue = "0";

    public TopVideoAd(string adId)
    {
        this.adId = adId;
        network.setRewardedListener(this);
    }

    public override void loadAd()
    {
        if (string.IsNullOrEmpty(adId) || isLoading || isAdReady()) return;
        // Marked before asking, so that a network answering at once still clears it.
        isLoading = true;
        network.load(AdKind.Rewarded, adId, AdExtras.None);
        LogUtil.D(TAG, "load video ad>>>" + adId, LOG_TYPE.TAG);
    }

    public override void showAd()
    {
        if (!isAdReady()) return;
        // Over the board from this moment: the network draws it at once, its events come later.
        isShowing = true;
        network.show(adId);
    }

    public override bool isAdReady() => !string.IsNullOrEmpty(adId) && network.isReady(adId);

    public void onVideoLoaded(string placementId) => onMain(() =>
    {
        log(placementId, nameof(onVideoLoaded));
        isLoading = false;
        onAdLoadSuccess?.Invoke(placementId);
    });

    public void onVideoLoadFailed(string placementId, string code, string message) => onMain(() =>
    {
        log(placementId, nameof(onVideoLoadFailed) + ">>code:" + code + ">>>message:" + message);
        isLoading = false;
        onAdLoadError?.Invoke(placementId, code, message);
    });

    public void onVideoPlayStarted(string placementId, double publisherRevenue) => onMain(() =>
    {
        log(placementId, nameof(onVideoPlayStarted));
        isReward = false;
        isClose = false;
        mRevenue = publisherRevenue.ToString(CultureInfo.InvariantCulture);
        AndroidM.Instance.sendEvent("__submit_payment", "amount", mRevenue);
    });

    public void onVideoPlayEnded(string placementId) => onMain(() => log(placementId, nameof(onVideoPlayEnded)));

    public void onVideoPlayFailed(string placementId, string code, string message) =>
        onMain(() =>
        {
            log(placementId, nameof(onVideoPlayFailed) + ">>code:" + code + ">>>message:" + message);
            isShowing = false;
        });

    public void onVideoRewarded(string placementId) => onMain(() =>
    {
        log(placementId, nameof(onVideoRewarded));
        DataManager.Instance.addVideo();
        isReward = true;
        AndroidM.Instance.sendEvent("__finish_payment", "amount", mRevenue);
        onAdLoadReward?.Invoke(placementId);
        // Closed before the reward came: the close waited for it.
        if (isClose) onAdLoadClose?.Invoke(placementId);
    });

    public void onVideoClosed(string placementId, bool isRewarded) => onMain(() =>
    {
        log(placementId, nameof(onVideoClosed));
        // Off the screen before the reward's action runs, so what it starts finds the board free.
        isShowing = false;
        isClose = true;
        if (isRewarded) onAdLoadClose?.Invoke(placementId);
    });

    public void onVideoClicked(string placementId) => onMain(() =>
    {
        log(placementId, nameof(onVideoClicked));
        onAdLoadClick?.Invoke(placementId);
    });

    private static void log(string placementId, string evt) => LogUtil.D(TAG, placementId + ">>" + evt, LOG_TYPE.TAG);
}
