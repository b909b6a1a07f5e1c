/*
 * Shares the network's single interstitial listener among the TopInterstitialAd units. Each unit
 * registers itself when constructed, and its load, readiness and show calls pass straight through
 * to the network. Events come back through forward, which moves to the main thread and finds the
 * unit by placement id.
 */
using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>
/// The network takes one listener for every interstitial placement; this is it. It forwards each
/// event, on the main thread, to the unit registered under the event's placement id.
/// </summary>
public sealed class WrapInterstitialAd : Singleton<WrapInterstitialAd>, IInterstitialAdListener
{
    /// <summary>
    /// Filled as units are made and read in forward's action, both on the main thread, so no lock
    /// is taken.
    /// </summary>
    private readonly Dictionary<string, TopInterstitialAd> mUnits = new();
    private readonly IAdNetwork mNetwork;
    private readonly ThreadManager mThreads;

    public WrapInterstitialAd()
    {
        // With no network registered, Of registers an IdleAdNetwork, and this instance keeps it
        // even if another is registered later; the real network must come first.
        mNetwork = AdNetwork.Of(World.Current);
        mThreads = ThreadManager.Instance;
        // Comes last because an event raised during this call goes through forward, which needs
        // mThreads.
        mNetwork.setInterstitialListener(this);
    }

    /// <summary>Registers a unit under its placement id; the first registration of an id stays.</summary>
    public void register(string placementId, TopInterstitialAd unit) => mUnits.TryAdd(placementId, unit);

    public void load(string placementId) => mNetwork.load(AdKind.Interstitial, placementId, AdExtras.None);

    public bool isReady(string placementId) => mNetwork.isReady(placementId);

    public void show(string placementId) => mNetwork.show(placementId);

    public void onInterLoaded(string placementId) => forward(placementId, u => u.onInterLoaded(placementId));

    public void onInterLoadFailed(string placementId, string code, string message) =>
        forward(placementId, u => u.onInterLoadFailed(placementId, code, message));

    public void onInterShown(string placementId) => forward(placementId, u => u.onInterShown(placementId));

    public void onInterShowFailed(string placementId, string code, string message) =>
        forward(placementId, u => u.onInterShowFailed(placementId, code, message));

    public void onInterClosed(string placementId) => forward(placementId, u => u.onInterClosed(placementId));

    public void onInterClicked(string placementId) => forward(placementId, u => u.onInterClicked(placementId));

    public void onInterVideoStarted(string placementId) => forward(placementId, u => u.onInterVideoStarted(placementId));

    public void onInterVideoEnded(string placementId) => forward(placementId, u => u.onInterVideoEnded(placementId));

    public void onInterVideoFailed(string placementId, string code, string message) =>
        forward(placementId, u => u.onInterVideoFailed(placementId, code, message));

    private void forward(string placementId, Action<TopInterstitialAd> handle) => mThreads.runOnMainThread(() =>
    {
        // Looked up when the action runs, not when the event arrives; an event whose id has no
        // unit is dropped.
        if (mUnits.TryGetValue(placementId, out var unit)) handle(unit);
    });
}
