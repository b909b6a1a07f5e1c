/*
 * Turns the callbacks of three ad listener interfaces into text in one shared list, in the order
 * they arrive. A test can therefore compare a whole sequence at once, and an extra, missing or
 * misplaced event fails it. Rewarded, interstitial and native ads share wordings such as "loaded"
 * and "closed", so only the id tells them apart. Error messages are left out, which keeps
 * expectations free of their wording.
 */
using System.Globalization;
using Velmora.Game.Ads;

namespace Velmora.Desktop.Tests.Ads;

/// <summary>Writes down every event a network reports, one short line each.</summary>
public sealed class RecordingAdListener : IRewardedAdListener, IInterstitialAdListener, INativeAdListener
{
    /// <summary>
    /// The live list, not a copy: tests clear it to drop the events of their setup.
    /// </summary>
    public List<string> Events { get; } = new();

    public void onVideoLoaded(string id) => Events.Add($"loaded {id}");
    public void onVideoLoadFailed(string id, string code, string message) => Events.Add($"failed {id} {code}");
    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.0123 reads the same on a machine that
    /// writes decimal commas.
    /// </summary>
    public void onVideoPlayStarted(string id, double revenue) => Events.Add($"start {id} {revenue.ToString(CultureInfo.InvariantCulture)}");
    public void onVideoPlayEnded(string id) => Events.Add($"ended {id}");
    public void onVideoPlayFailed(string id, string code, string message) => Events.Add($"play failed {id} {code}");
    public void onVideoRewarded(string id) => Events.Add($"rewarded {id}");
    /// <summary>
    /// A bool prints as "True" or "False", capital included, and expected lines must match that.
    /// </summary>
    public void onVideoClosed(string id, bool isRewarded) => Events.Add($"closed {id} {isRewarded}");
    public void onVideoClicked(string id) => Events.Add($"clicked {id}");

    public void onInterLoaded(string id) => Events.Add($"loaded {id}");
    public void onInterLoadFailed(string id, string code, string message) => Events.Add($"failed {id} {code}");
    public void onInterShown(string id) => Events.Add($"shown {id}");
    /// <summary>
    /// Worded "show failed", where a rewarded video gives "play failed".
    /// </summary>
    public void onInterShowFailed(string id, string code, string message) => Events.Add($"show failed {id} {code}");
    public void onInterClosed(string id) => Events.Add($"closed {id}");
    public void onInterClicked(string id) => Events.Add($"clicked {id}");
    public void onInterVideoStarted(string id) => Events.Add($"video started {id}");
    public void onInterVideoEnded(string id) => Events.Add($"video ended {id}");
    /// <summary>
    /// Unlike the other failures, this one leaves out the code too.
    /// </summary>
    public void onInterVideoFailed(string id, string code, string message) => Events.Add($"video failed {id}");

    public void onNativeLoaded(string id) => Events.Add($"loaded {id}");
    public void onNativeLoadFailed(string id, string code, string message) => Events.Add($"failed {id} {code}");
    public void onNativeImpression(string id) => Events.Add($"impression {id}");
    public void onNativeClicked(string id) => Events.Add($"clicked {id}");
    public void onNativeVideoStarted(string id) => Events.Add($"video started {id}");
    public void onNativeVideoEnded(string id) => Events.Add($"video ended {id}");
    public void onNativeVideoProgress(string id, int percent) => Events.Add($"progress {id} {percent}");
    public void onNativeCloseTapped(string id) => Events.Add($"close tapped {id}");
}
