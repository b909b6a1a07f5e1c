using Velmora.Game.Ads;

namespace Velmora.Game.Tests.Ads;

/// <summary>
/// An advertising network driven by the test: it records every request, is ready only where the
/// test says so (a show or render uses the advert up), and emits whatever events the test calls
/// on the listeners it was given.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    public List<string> Calls { get; } = new();
    public List<(AdKind Kind, string Id, IReadOnlyDictionary<string, object> Extras)> Loads { get; } = new();
    public HashSet<string> Ready { get; } = new();
    public List<NativeAdView> Rendered { get; } = new();

    public IRewardedAdListener? Rewarded { get; private set; }
    public IInterstitialAdListener? Interstitial { get; private set; }
    public INativeAdListener? Native { get; private set; }

    /// <summary>When set, every load is answered at once with this: true loaded, false failed.</summary>
    public bool? AnswerAtOnce { get; set; }

    /// <summary>The application id and key the network was started with.</summary>
    public string? InitialisedWith { get; private set; }

    public void init(string appId, string appKey, IAdInitListener listener)
    {
        InitialisedWith = $"{appId} {appKey}";
        listener.onInitSuccess();
    }

    public void setRewardedListener(IRewardedAdListener listener) => Rewarded = listener;
    public void setInterstitialListener(IInterstitialAdListener listener) => Interstitial = listener;
    public void setNativeListener(INativeAdListener listener) => Native = listener;

    public void load(AdKind kind, string placementId, IReadOnlyDictionary<string, object> extras)
    {
        Calls.Add($"load {placementId}");
        Loads.Add((kind, placementId, extras));
        if (AnswerAtOnce == true) fill(placementId);
        else if (AnswerAtOnce == false) fail(placementId);
    }

    public bool isReady(string placementId) => Ready.Contains(placementId);

    public void show(string placementId)
    {
        Calls.Add($"show {placementId}");
        Ready.Remove(placementId);
    }

    public void renderNative(string placementId, NativeAdView view)
    {
        Calls.Add($"render {placementId}");
        Rendered.Add(view);
        Ready.Remove(placementId);
    }

    public void cleanNative(string placementId, NativeAdView view) =>
        Calls.Add($"clean {placementId} #{Rendered.IndexOf(view)}");

    /// <summary>Makes the placement ready and reports it loaded to the listener of its kind.</summary>
    public void fill(string placementId)
    {
        Ready.Add(placementId);
        switch (KindOf(placementId))
        {
            case AdKind.Rewarded: Rewarded!.onVideoLoaded(placementId); break;
            case AdKind.Interstitial: Interstitial!.onInterLoaded(placementId); break;
            default: Native!.onNativeLoaded(placementId); break;
        }
    }

    /// <summary>Reports the placement's load failed.</summary>
    public void fail(string placementId, string code = "2001", string message = "no fill")
    {
        switch (KindOf(placementId))
        {
            case AdKind.Rewarded: Rewarded!.onVideoLoadFailed(placementId, code, message); break;
            case AdKind.Interstitial: Interstitial!.onInterLoadFailed(placementId, code, message); break;
            default: Native!.onNativeLoadFailed(placementId, code, message); break;
        }
    }

    private AdKind KindOf(string placementId) => Loads.Last(l => l.Id == placementId).Kind;
}
