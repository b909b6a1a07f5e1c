using Velmora.Game.Analytics;
using Velmora.Game.Frame;
using Velmora.Game.Host;

namespace Velmora.Game.Ads;

/// <summary>
/// The one entry point for adverts. Keeps its units loaded, shows the right one, runs the caller's
/// action in front of its own clean-up and reloads the unit afterwards. With adverts switched off
/// (<see cref="GameConfig.isShowAd"/>) rewards are granted at once; the native unit ignores the switch.
/// </summary>
public sealed class AdManager : MonoSingleton<AdManager>
{
    public const string TAG = "AdManager";

    /// <summary>What the actions receive when adverts are off.</summary>
    public const string NO_AD_ID = "111";

    private TopVideoAd? mRewardAd;
    private TopInterstitialAd? mInterstitialAd;
    private TopInterstitialAd? mBackInterstitialAd;
    private TopNativeAd? mNativeAd;

    private static bool isShowAd => GameConfig.Instance.isShowAd;

    // Loads everything before the first frame, so the first reward is likely ready.
    protected override void Start() => cacheAd();

    /// <summary>With adverts on, makes and loads every unit.</summary>
    public void cacheAd()
    {
        if (!isShowAd) return;
        // Through the slots: a second call reloads the same units rather than making deaf twins.
        loadRewardAd();
        loadBackInterstitialAD();
        loadInterstitialAd();
        loadNativeAd();
    }

    /// <summary>The same as <see cref="cacheAd"/>.</summary>
    public void initAd() => cacheAd();

    /// <summary>Whether a rewarded video or an interstitial is on screen now (over the board: the board's cover asks it).</summary>
    public bool isShowingAd() =>
        mRewardAd is { isShowing: true } || mInterstitialAd is { isShowing: true } || mBackInterstitialAd is { isShowing: true };

    // ---- rewarded ----

    /// <summary>
    /// Whether a reward can be had now: always with adverts switched off (the reward is granted at
    /// once), otherwise when <see cref="hasRewardAd"/> says so. The reward buttons ask this, so that
    /// switching adverts off grants their rewards instead of disabling them.
    /// </summary>
    public bool canReward() => !isShowAd || hasRewardAd();

    /// <summary>
    /// Whether <see cref="showRewardAd"/> would show an advert now (the video or the back interstitial):
    /// false with adverts off (the reward comes at once) and while none is ready. Asks for nothing to load,
    /// so a mark on screen may ask it every frame.
    /// </summary>
    public bool willShowRewardAd() =>
        isShowAd && ((mRewardAd != null && mRewardAd.isAdReady()) || (mBackInterstitialAd != null && mBackInterstitialAd.isAdReady()));

    /// <summary>The advert views a reward's action stands for: none when adverts are off and it was granted without one.</summary>
    public static int adCountOf(string id) => id == NO_AD_ID ? 0 : 1;

    /// <summary>Whether a reward can be shown now (the video, or the back interstitial in its place); requests loads when not.</summary>
    public bool hasRewardAd()
    {
        if (!isShowAd) return false;
        if (mRewardAd != null && mRewardAd.isAdReady()) return true;
        bool backReady = mBackInterstitialAd != null && mBackInterstitialAd.isAdReady();
        loadRewardAd();
        if (backReady) return true;
        loadBackInterstitialAD();
        return false;
    }

    /// <summary>
    /// Shows the rewarded video, or the back interstitial in its place. <paramref name="close"/> is
    /// the reward: it runs at most once, and never when nothing could be shown.
    /// <paramref name="location"/> names the placement for analytics.
    /// </summary>
    public void showRewardAd(Action<string> close, string location)
    {
        if (!isShowAd)
        {
            close(NO_AD_ID);
            return;
        }
        if (mRewardAd != null && mRewardAd.isAdReady())
        {
            mRewardAd.onAdLoadReward = _ => AndroidM.Instance.sendEvent(AnalysisConstant.AD_RV_SHOW, "location", location);
            mRewardAd.onAdLoadClose = close;
            mRewardAd.onAdLoadClose += callBackRewardClose;
            mRewardAd.showAd();
            return;
        }
        if (mBackInterstitialAd != null && mBackInterstitialAd.isAdReady())
        {
            mBackInterstitialAd.onAdLoadClose = close;
            mBackInterstitialAd.onAdLoadClose += callBackBackInterstitialClose;
            mBackInterstitialAd.showAd();
            loadRewardAd();
            return;
        }
        loadRewardAd();
        loadBackInterstitialAD();
    }

    public void loadRewardAd()
    {
        mRewardAd ??= new TopVideoAd(AdUnitId.AD_ID_REWARD);
        mRewardAd.loadAd();
    }

    public void loadBackInterstitialAD()
    {
        mBackInterstitialAd ??= new TopInterstitialAd(AdUnitId.AD_ID_NEW_INTERSTITIAL);
        mBackInterstitialAd.loadAd();
    }

    public void callBackRewardClose(string adId)
    {
        LogUtil.D(TAG, "callBackRewardClose", LOG_TYPE.TAG);
        if (mRewardAd != null)
        {
            clearActions(mRewardAd);
            mRewardAd.onAdLoadReward = null;
        }
        loadRewardAd();
    }

    public void callBackBackInterstitialClose(string adId)
    {
        LogUtil.D(TAG, "callBackInterstitialClose", LOG_TYPE.TAG);
        if (mBackInterstitialAd != null) clearActions(mBackInterstitialAd);
        loadBackInterstitialAD();
    }

    // ---- interstitial ----

    /// <summary>Whether the interstitial is ready; requests its load when not.</summary>
    public bool hasInterAd()
    {
        if (!isShowAd) return false;
        if (mInterstitialAd != null && mInterstitialAd.isAdReady()) return true;
        loadInterstitialAd();
        return false;
    }

    /// <summary>Shows the interstitial; <paramref name="close"/> runs when it closes, never when it could not show.</summary>
    public void showInterstitialAd(Action<string> close)
    {
        if (!isShowAd)
        {
            close(NO_AD_ID);
            return;
        }
        if (mInterstitialAd == null || !mInterstitialAd.isAdReady())
        {
            loadInterstitialAd();
            return;
        }
        mInterstitialAd.onAdLoadClose = close;
        mInterstitialAd.onAdLoadClose += callBackInterstitialClose;
        mInterstitialAd.showAd();
    }

    public void loadInterstitialAd()
    {
        mInterstitialAd ??= new TopInterstitialAd(AdUnitId.AD_ID_INTERSTITIAL);
        mInterstitialAd.loadAd();
    }

    public void callBackInterstitialClose(string adId)
    {
        LogUtil.D(TAG, "callBackInterstitialClose", LOG_TYPE.TAG);
        if (mInterstitialAd != null) clearActions(mInterstitialAd);
        loadInterstitialAd();
    }

    // ---- native ----

    /// <summary>
    /// Shows the native advert with its layout shifted by <paramref name="height"/> screen pixels,
    /// first removing any shown one; <paramref name="click"/> runs when the player taps it. When
    /// none is ready, only requests one.
    /// </summary>
    public void showNativeAd(int height, Action<string>? click = null)
    {
        if (mNativeAd == null || !mNativeAd.isAdReady())
        {
            loadNativeAd();
            return;
        }
        removeNativeAd();
        if (click != null) mNativeAd.onAdLoadClick = click;
        mNativeAd.showNativeAd(height);
    }

    /// <summary>Removes the shown native advert and requests the next one.</summary>
    public void removeNativeAd()
    {
        if (mNativeAd != null)
        {
            mNativeAd.removeAd();
            mNativeAd.onAdLoadClick = null;
        }
        loadNativeAd();
    }

    public void loadNativeAd()
    {
        mNativeAd ??= new TopNativeAd(AdUnitId.AD_ID_NATIVE);
        mNativeAd.loadAd();
    }

    private static void clearActions(AdWrap unit)
    {
        unit.onAdLoadClose = null;
        unit.onAdLoadSuccess = null;
        unit.onAdLoadError = null;
        unit.onAdLoadClick = null;
        unit.onAdLoadShow = null;
    }
}
