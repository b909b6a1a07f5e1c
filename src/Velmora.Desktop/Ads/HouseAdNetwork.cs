using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// The desktop's own advertising network, promoting the game itself. A load is answered after
/// <see cref="HouseAdOptions.LoadSeconds"/> of game time and fills at
/// <see cref="HouseAdOptions.FillRate"/>; rewarded videos and interstitials are full-window
/// overlays with the close button "AdClose"; native adverts are cards drawn in the rectangle
/// the game lays out. Every event is reported on the main thread.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    /// <summary>What one rewarded impression is said to earn.</summary>
    public const double PUBLISHER_REVENUE = 0.0123;

    /// <summary>Drawing orders: above every view of the game, the overlays above the native card.</summary>
    public const int OVERLAY_ORDER = 3000;
    public const int NATIVE_ORDER = 2900;

    public const string NO_FILL = "204";
    public const string NOT_READY = "4001";
    public const string BUSY = "4002";

    private readonly World mWorld;
    private readonly HouseAdOptions mOptions;
    private readonly Dictionary<string, AdKind> mKinds = new();
    private readonly HashSet<string> mLoading = new();
    private readonly HashSet<string> mReady = new();
    private readonly Dictionary<NativeAdView, Node> mCards = new();
    private HouseAdLoader? mLoader;
    private HouseAdOverlay? mOverlay;
    private IRewardedAdListener? mRewarded;
    private IInterstitialAdListener? mInterstitial;
    private INativeAdListener? mNative;

    public HouseAdNetwork(World world, HouseAdOptions? options = null)
    {
        mWorld = world;
        mOptions = options ?? new HouseAdOptions();
        HouseAdResources.Register(world.Resources);
    }

    /// <summary>The overlay on screen, or null.</summary>
    public HouseAdOverlay? overlay => mOverlay;

    public void init(string appId, string appKey, IAdInitListener listener) => listener.onInitSuccess();

    public void setRewardedListener(IRewardedAdListener listener) => mRewarded = listener;
    public void setInterstitialListener(IInterstitialAdListener listener) => mInterstitial = listener;
    public void setNativeListener(INativeAdListener listener) => mNative = listener;

    public void load(AdKind kind, string placementId, IReadOnlyDictionary<string, object> extras)
    {
        mKinds[placementId] = kind;
        if (!mLoading.Add(placementId)) return;
        loader().after(mOptions.LoadSeconds, () => answer(placementId));
    }

    public bool isReady(string placementId) => mReady.Contains(placementId);

    public void show(string placementId)
    {
        var kind = mKinds.GetValueOrDefault(placementId, AdKind.Native);
        if (kind == AdKind.Native) return;
        var refusal = !mReady.Contains(placementId) ? NOT_READY : mOverlay != null ? BUSY : null;
        if (refusal != null)
        {
            if (kind == AdKind.Rewarded) mRewarded?.onVideoPlayFailed(placementId, refusal, "cannot show now");
            else mInterstitial?.onInterShowFailed(placementId, refusal, "cannot show now");
            return;
        }
        mReady.Remove(placementId);
        if (kind == AdKind.Rewarded) showVideo(placementId);
        else showInterstitial(placementId);
    }

    public void renderNative(string placementId, NativeAdView view)
    {
        if (!mReady.Remove(placementId))
        {
            mWorld.Log.Warning("HouseAdNetwork: no native advert loaded for " + placementId);
            return;
        }
        if (mCards.Remove(view, out var old)) old.Destroy();
        mCards[view] = HouseNativeCard.Build(mWorld, NATIVE_ORDER, view.layout, () => mNative?.onNativeClicked(placementId));
        mNative?.onNativeImpression(placementId);
    }

    public void cleanNative(string placementId, NativeAdView view)
    {
        if (mCards.Remove(view, out var card)) card.Destroy();
    }

    private void showVideo(string placementId)
    {
        mOverlay = HouseAdOverlay.Show(mWorld, OVERLAY_ORDER, Math.Max(0, mOptions.VideoSeconds),
            rewarded: () =>
            {
                mRewarded?.onVideoPlayEnded(placementId);
                mRewarded?.onVideoRewarded(placementId);
            },
            closed: rewarded =>
            {
                mOverlay = null;
                mRewarded?.onVideoClosed(placementId, rewarded);
            });
        mRewarded?.onVideoPlayStarted(placementId, PUBLISHER_REVENUE);
    }

    private void showInterstitial(string placementId)
    {
        mOverlay = HouseAdOverlay.Show(mWorld, OVERLAY_ORDER, null,
            rewarded: () => { },
            closed: _ =>
            {
                mOverlay = null;
                mInterstitial?.onInterClosed(placementId);
            });
        mInterstitial?.onInterShown(placementId);
    }

    private void answer(string placementId)
    {
        mLoading.Remove(placementId);
        bool filled = fills();
        if (filled) mReady.Add(placementId);
        switch (mKinds[placementId])
        {
            case AdKind.Rewarded when filled: mRewarded?.onVideoLoaded(placementId); break;
            case AdKind.Rewarded: mRewarded?.onVideoLoadFailed(placementId, NO_FILL, "no fill"); break;
            case AdKind.Interstitial when filled: mInterstitial?.onInterLoaded(placementId); break;
            case AdKind.Interstitial: mInterstitial?.onInterLoadFailed(placementId, NO_FILL, "no fill"); break;
            case AdKind.Native when filled: mNative?.onNativeLoaded(placementId); break;
            default: mNative?.onNativeLoadFailed(placementId, NO_FILL, "no fill"); break;
        }
    }

    // Certain answers draw nothing, so that adverts leave the game's random sequence alone.
    private bool fills()
    {
        double rate = Math.Clamp(mOptions.FillRate, 0, 1);
        if (rate >= 1) return true;
        if (rate <= 0) return false;
        return mWorld.Random.Value() < rate;
    }

    private HouseAdLoader loader()
    {
        if (mLoader == null || mLoader.IsDestroyed)
            mLoader = new Node(mWorld, "HouseAdNetwork").AddComponent<HouseAdLoader>();
        return mLoader;
    }
}
