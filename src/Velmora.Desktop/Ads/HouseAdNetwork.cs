using Velmora.Engine.Core;
using Velmora.Game.Ads;

namespace Velmora.Desktop.Ads;

/// <summary>
/// The desktop's own advertising network, promoting the game itself. A load is answered after
/// <see cref="AdSettings.LoadSeconds"/> of game time and fills at
/// <see cref="AdSettings.FillRate"/>; rewarded videos and interstitials are full-window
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

    private readonly World _world;
    private readonly AdSettings _options;
    private readonly Dictionary<string, AdKind> _kinds = new();
    private readonly HashSet<string> _loading = new();
    private readonly HashSet<string> _ready = new();
    private readonly Dictionary<NativeAdView, Node> _cards = new();
    private HouseAdLoader? _loader;
    private HouseAdOverlay? _overlay;
    private IRewardedAdListener? _rewarded;
    private IInterstitialAdListener? _interstitial;
    private INativeAdListener? _native;

    /// <param name="options">The "Ads" settings, of which the network reads its load time, fill rate and video length.</param>
    public HouseAdNetwork(World world, AdSettings? options = null)
    {
        _world = world;
        _options = options ?? new AdSettings();
        HouseAdResources.Register(world.Resources);
    }

    /// <summary>The overlay on screen, or null.</summary>
    public HouseAdOverlay? overlay => _overlay;

    /// <summary>
    /// Answers before init returns, so the listener is called back inside the caller's own call.
    /// </summary>
    public void init(string appId, string appKey, IAdInitListener listener) => listener.onInitSuccess();

    public void setRewardedListener(IRewardedAdListener listener) => _rewarded = listener;
    public void setInterstitialListener(IInterstitialAdListener listener) => _interstitial = listener;
    public void setNativeListener(INativeAdListener listener) => _native = listener;

    public void load(AdKind kind, string placementId, IReadOnlyDictionary<string, object> extras)
    {
        _kinds[placementId] = kind;
        // A repeated load during the wait starts no second timer and gets no answer of its own,
        // though it has already replaced the kind that Answer goes by.
        if (!_loading.Add(placementId)) return;
        Loader().After(_options.LoadSeconds, () => Answer(placementId));
    }

    public bool isReady(string placementId) => _ready.Contains(placementId);

    public void show(string placementId)
    {
        // A placement that was never loaded counts as Native, and so returns without an event.
        var kind = _kinds.GetValueOrDefault(placementId, AdKind.Native);
        if (kind == AdKind.Native) return;
        // Readiness is checked first, so an unloaded placement gets NOT_READY even while an
        // overlay is up. A BUSY refusal leaves the placement ready for a later show.
        var refusal = !_ready.Contains(placementId) ? NOT_READY : _overlay != null ? BUSY : null;
        if (refusal != null)
        {
            if (kind == AdKind.Rewarded) _rewarded?.onVideoPlayFailed(placementId, refusal, "cannot show now");
            else _interstitial?.onInterShowFailed(placementId, refusal, "cannot show now");
            return;
        }
        _ready.Remove(placementId);
        if (kind == AdKind.Rewarded) ShowVideo(placementId);
        else ShowInterstitial(placementId);
    }

    public void renderNative(string placementId, NativeAdView view)
    {
        // One load pays for one card. A further call without a load only logs, and leaves the
        // view's present card standing.
        if (!_ready.Remove(placementId))
        {
            _world.Log.Warning("HouseAdNetwork: no native advert loaded for " + placementId);
            return;
        }
        if (_cards.Remove(view, out var old)) old.Destroy();
        _cards[view] = HouseNativeCard.Build(_world, NATIVE_ORDER, view.layout, () => _native?.onNativeClicked(placementId));
        _native?.onNativeImpression(placementId);
    }

    public void cleanNative(string placementId, NativeAdView view)
    {
        if (_cards.Remove(view, out var card)) card.Destroy();
    }

    private void ShowVideo(string placementId)
    {
        _overlay = HouseAdOverlay.Show(_world, OVERLAY_ORDER, Math.Max(0, _options.VideoSeconds),
            rewarded: () =>
            {
                // Both events come while the overlay is still open; closing before the count ends
                // skips them and reports false below.
                _rewarded?.onVideoPlayEnded(placementId);
                _rewarded?.onVideoRewarded(placementId);
            },
            closed: rewarded =>
            {
                // The slot is emptied before the listener is told, so a show made from inside
                // onVideoClosed is not refused as BUSY.
                _overlay = null;
                _rewarded?.onVideoClosed(placementId, rewarded);
            });
        _rewarded?.onVideoPlayStarted(placementId, PUBLISHER_REVENUE);
    }

    private void ShowInterstitial(string placementId)
    {
        // A null length makes an overlay without a countdown, so the empty reward callback does
        // not run and the closing flag carries nothing.
        _overlay = HouseAdOverlay.Show(_world, OVERLAY_ORDER, null,
            rewarded: () => { },
            closed: _ =>
            {
                _overlay = null;
                _interstitial?.onInterClosed(placementId);
            });
        _interstitial?.onInterShown(placementId);
    }

    private void Answer(string placementId)
    {
        _loading.Remove(placementId);
        bool filled = Fills();
        if (filled) _ready.Add(placementId);
        // The kind is the one given by the latest load. The default case is left with native loads
        // that did not fill.
        switch (_kinds[placementId])
        {
            case AdKind.Rewarded when filled: _rewarded?.onVideoLoaded(placementId); break;
            case AdKind.Rewarded: _rewarded?.onVideoLoadFailed(placementId, NO_FILL, "no fill"); break;
            case AdKind.Interstitial when filled: _interstitial?.onInterLoaded(placementId); break;
            case AdKind.Interstitial: _interstitial?.onInterLoadFailed(placementId, NO_FILL, "no fill"); break;
            case AdKind.Native when filled: _native?.onNativeLoaded(placementId); break;
            default: _native?.onNativeLoadFailed(placementId, NO_FILL, "no fill"); break;
        }
    }

    // Certain answers draw nothing, so that adverts leave the game's random sequence alone.
    private bool Fills()
    {
        // At a rate of 0.25 a draw of 0.2 fills and a draw of 0.25 does not.
        double rate = Math.Clamp(_options.FillRate, 0, 1);
        if (rate >= 1) return true;
        if (rate <= 0) return false;
        return _world.Random.Value() < rate;
    }

    private HouseAdLoader Loader()
    {
        // Made on the first load, and made again if its node has since been destroyed, because the
        // timers run on that component.
        if (_loader == null || _loader.IsDestroyed)
            _loader = new Node(_world, "HouseAdNetwork").AddComponent<HouseAdLoader>();
        return _loader;
    }
}
