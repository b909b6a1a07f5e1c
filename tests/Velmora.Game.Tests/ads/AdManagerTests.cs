/*
 * Drives the advert manager against a scripted network that records requests and lets a test
 * answer them. A test fills or fails a unit, asks the manager to show it, then raises the
 * showing's events on the network's listeners. The results are read from the network's calls, the
 * host's events and mRan, which collects the id handed to each reward or close action. The manager
 * is made but not started by the fixture, so a test either steps a frame to start it or calls the
 * loads directly.
 */
using Velmora.Game.Ads;
using Velmora.Game.Economy;
using static Velmora.Game.Tests.Ads.AdFixture;

namespace Velmora.Game.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    private readonly AdFixture mAds = new();
    private readonly List<string> mRan = new();

    private ScriptedAdNetwork Network => mAds.Network;
    private AdManager Manager => mAds.Manager;

    public void Dispose() => mAds.Dispose();

    [Fact]
    public void WithAdsOffActionsRunAtOnceAndNoUnitIsMade()
    {
        using var off = new AdFixture(adsOn: false);
        off.Step();

        Assert.False(off.Manager.hasRewardAd());
        Assert.False(off.Manager.hasInterAd());
        // The reward buttons still offer their rewards: they are granted at once.
        Assert.True(off.Manager.canReward());
        // With adverts off both show calls run their action before returning, passing "111" in
        // place of a unit id.
        off.Manager.showRewardAd(mRan.Add, "magic");
        off.Manager.showInterstitialAd(mRan.Add);

        Assert.Equal(["111", "111"], mRan);
        Assert.Empty(off.Network.Calls);
        Assert.Null(off.Network.Rewarded);
        Assert.Null(off.Network.Interstitial);
        Assert.Null(off.Network.Native);
        Assert.Empty(off.Host.Events);
    }

    [Fact]
    public void WithAdsOnNoRewardCanBeHadBeforeAnAdvertIsReady()
    {
        // The start-up loads have been sent but not answered; forgetting clears only the records,
        // so the loads are still in flight.
        mAds.StartAndForget();
        Assert.False(mAds.Manager.canReward());
    }

    [Fact]
    public void StartingLoadsEveryUnitInOrder()
    {
        mAds.Step();

        Assert.Equal("app key", Network.InitialisedWith);
        // The back and the ordinary interstitial are separate units of one kind, so the host hears
        // of two interstitial requests. The native load alone is checked for a size.
        Assert.Equal(["load reward", "load back", "load inter", "load native"], Network.Calls);
        Assert.Equal([AdKind.Rewarded, AdKind.Interstitial, AdKind.Interstitial, AdKind.Native], Network.Loads.Select(l => l.Kind));
        var nativeExtras = Network.Loads[3].Extras;
        Assert.Equal((921, 511), ((int)nativeExtras[AdExtras.WIDTH], (int)nativeExtras[AdExtras.HEIGHT]));
        Assert.Empty(Network.Loads[0].Extras);
        Assert.Equal(["ad_inter_request", "ad_inter_request"], mAds.Host.Events);
        var log = mAds.Game.Log.Infos.ToList();
        Assert.Contains(log, l => l.Contains("ad init success"));
        Assert.Contains(log, l => l.Contains("Tag:TopVideoAd>>>>>load video ad>>>reward"));
        Assert.Contains(log, l => l.Contains("Tag:TopInterstitialAd>>>>>load>>>back"));
    }

    // Each step of the script is one event of the showing; the expected counts are how often the
    // reward action has run after each step.
    [Theory]
    [InlineData("start reward close+", "0 0 1")]
    [InlineData("start close- reward", "0 0 1")]
    [InlineData("start close+ reward", "0 1 1")]
    [InlineData("start close- end", "0 0 0")]
    [InlineData("start failed close-", "0 0 0")]
    [InlineData("start reward close+ reward close+ click", "0 0 1 1 1 1")]
    public void TheRewardActionRunsOnceWhenTheRewardAndTheCloseHaveBothHappened(string script, string runsAfterEachStep)
    {
        mAds.StartAndForget();
        // This answers the load sent at start-up, so the video is ready to show.
        Network.fill(REWARD);
        Manager.showRewardAd(mRan.Add, "magic");

        var runs = new List<int>();
        foreach (var step in script.Split(' '))
        {
            Play(step);
            runs.Add(mRan.Count);
        }

        // A close flagged true is enough by itself, and a reward after it does not run the action
        // again: "start close+ reward" gives 0 1 1. After a close flagged false the action waits
        // for the reward, and a video that merely ends grants nothing.
        Assert.Equal(runsAfterEachStep, string.Join(' ', runs));
        Assert.All(mRan, id => Assert.Equal(REWARD, id));
    }

    [Fact]
    public void ARewardedShowingSendsItsRevenueAndLocationAndReloadsAfterTheClose()
    {
        mAds.StartAndForget();
        // The failure causes no retry by itself: the show is the one call recorded after it.
        Network.fail(REWARD);
        Network.fill(REWARD);
        Manager.showRewardAd(mRan.Add, "magic");
        Assert.Equal(["show reward"], Network.Calls);

        Network.Rewarded!.onVideoPlayStarted(REWARD, 0.0123);
        Network.Rewarded.onVideoRewarded(REWARD);
        Network.Rewarded.onVideoClosed(REWARD, true);

        // The amount comes from the start event and the location from the show call.
        Assert.Equal(["__submit_payment amount=0.0123", "__finish_payment amount=0.0123", "ad_rv_show location=magic"], mAds.Host.Events);
        Assert.Equal(1, DataManager.Instance.getTaskInfo()[4].num);
        // The next video is requested after the close, not when the showing begins.
        Assert.Equal(["show reward", "load reward"], Network.Calls);
        Assert.Contains(mAds.Game.Log.Infos, l => l.Contains("Tag:AdManager>>>>>callBackRewardClose"));
    }

    [Fact]
    public void AVideoClosedWithoutRewardKeepsItsActionUntilTheNextShowReplacesIt()
    {
        var first = new List<string>();
        mAds.StartAndForget();
        Network.fill(REWARD);
        Manager.showRewardAd(first.Add, "magic");
        Play("start");
        Play("close-");
        // The first action is still waiting for a reward at this point. The second show must
        // replace it, or the reward below would run the wrong action and report the wrong
        // location.
        Assert.Empty(first);

        Network.fill(REWARD);
        Manager.showRewardAd(mRan.Add, "hammer");
        Play("start");
        Play("reward");
        Play("close+");

        Assert.Empty(first);
        Assert.Equal([REWARD], mRan);
        Assert.Contains("ad_rv_show location=hammer", mAds.Host.Events);
        Assert.DoesNotContain("ad_rv_show location=magic", mAds.Host.Events);
    }

    [Theory]
    [InlineData(true, false, true, "")]
    [InlineData(false, true, true, "load reward")]
    [InlineData(false, false, false, "load reward,load back")]
    public void HasRewardAdCountsTheBackInterstitialAndRequestsWhatIsMissing(bool rewardReady, bool backReady, bool has, string requests)
    {
        mAds.Step();
        // Failing both units ends their start-up loads; while those were in flight, the query
        // could not send new requests.
        Network.fail(REWARD);
        Network.fail(BACK);
        if (rewardReady) Network.Ready.Add(REWARD);
        if (backReady) Network.Ready.Add(BACK);
        Network.Calls.Clear();

        // A ready video ends the query without a request. If the video is missing it is requested,
        // and the back interstitial is requested only when that is missing as well.
        Assert.Equal(has, Manager.hasRewardAd());
        Assert.Equal(requests, string.Join(',', Network.Calls));
    }

    [Fact]
    public void TheBackInterstitialStandsInForAMissingVideoAndGrantsTheRewardWhenItCloses()
    {
        mAds.StartAndForget();
        Network.fail(REWARD);
        Network.fill(BACK);

        Manager.showRewardAd(mRan.Add, "magic");
        Assert.Equal(["show back", "load reward"], Network.Calls);

        Network.Interstitial!.onInterShown(BACK);
        Assert.Empty(mRan);
        // An interstitial has no reward event, so its close grants the reward, and the action
        // receives the back unit's id.
        Network.Interstitial.onInterClosed(BACK);

        Assert.Equal([BACK], mRan);
        Assert.Equal(["show back", "load reward", "load back"], Network.Calls);
        Assert.Equal(["ad_inter_show", "ad_inter_request"], mAds.Host.Events);
        Assert.Contains(mAds.Game.Log.Infos, l => l.Contains("Tag:AdManager>>>>>callBackInterstitialClose"));
    }

    [Fact]
    public void WithNeitherReadyNothingShowsAndBothLoadsAreRequested()
    {
        mAds.StartAndForget();
        Network.fail(REWARD);
        Network.fail(BACK);

        Manager.showRewardAd(mRan.Add, "magic");
        // The second show finds both loads in flight and sends nothing more.
        Manager.showRewardAd(mRan.Add, "magic");

        Assert.Equal(["load reward", "load back"], Network.Calls);
        Assert.Empty(mRan);
    }

    /// <summary>
    /// The manager has not been started here, so the calls hold only what the test asks for. A
    /// failure allows a new request, while a filled unit needs none and the count stays at 2.
    /// </summary>
    [Theory]
    [InlineData(REWARD)]
    [InlineData(INTER)]
    [InlineData(BACK)]
    [InlineData(NATIVE)]
    public void TwoLoadsInARowSendOneRequestUntilTheFirstIsAnswered(string unit)
    {
        Action load = unit switch
        {
            REWARD => Manager.loadRewardAd,
            INTER => Manager.loadInterstitialAd,
            BACK => Manager.loadBackInterstitialAD,
            _ => Manager.loadNativeAd,
        };
        load();
        load();
        Assert.Equal([$"load {unit}"], Network.Calls);

        Network.fail(unit);
        load();
        Assert.Equal([$"load {unit}", $"load {unit}"], Network.Calls);

        Network.fill(unit);
        load();
        Assert.Equal(2, Network.Calls.Count);
    }

    [Fact]
    public void ANetworkAnsweringAtOnceLeavesNoLoadHanging()
    {
        Network.AnswerAtOnce = false;
        // The answer arrives inside the load call. If the unit were marked as loading after that
        // call returned, the mark would outlive the answer and the second load would send nothing.
        Manager.loadRewardAd();
        Manager.loadRewardAd();
        Assert.Equal(["load reward", "load reward"], Network.Calls);
    }

    [Fact]
    public void TheInterstitialShowsOnlyWhenReadyAndRunsItsActionWhenClosed()
    {
        mAds.StartAndForget();
        // Showing an advert that is not ready drops the action and sends no request, as the
        // start-up load is still in flight.
        Manager.showInterstitialAd(mRan.Add);
        Assert.False(Manager.hasInterAd());
        Assert.Empty(Network.Calls);

        Network.fill(INTER);
        Assert.True(Manager.hasInterAd());
        Manager.showInterstitialAd(mRan.Add);
        Network.Interstitial!.onInterShown(INTER);
        // A late show failure must not run the action; the close does, and a second close neither
        // runs it again nor reloads.
        Network.Interstitial.onInterShowFailed(INTER, "1", "late");
        Assert.Empty(mRan);
        Network.Interstitial.onInterClosed(INTER);
        Network.Interstitial.onInterClosed(INTER);

        Assert.Equal([INTER], mRan);
        Assert.Equal(["show inter", "load inter"], Network.Calls);
        Assert.Equal(["ad_inter_show", "ad_inter_request"], mAds.Host.Events);
    }

    [Fact]
    public void EventsFromAnotherThreadAreHandledOnTheMainThreadInALaterFrame()
    {
        mAds.StartAndForget();
        Network.fill(REWARD);
        Manager.showRewardAd(mRan.Add, "magic");
        Play("start");
        Play("close-");

        // The video is already closed, so only the reward is missing. Joining the thread proves
        // the event was raised before the check: an empty list means it is waiting for the main
        // thread's next frame.
        var worker = new Thread(() => Network.Rewarded!.onVideoRewarded(REWARD));
        worker.Start();
        worker.Join();
        Assert.Empty(mRan);

        mAds.Step();
        Assert.Equal([REWARD], mRan);
    }

    /// <summary>
    /// Each word raises one listener event; "close+" and "close-" differ only in the flag they
    /// pass. An unknown word throws, so a misspelt script fails instead of passing silently.
    /// </summary>
    private void Play(string step)
    {
        var video = Network.Rewarded!;
        switch (step)
        {
            case "start": video.onVideoPlayStarted(REWARD, 0.02); break;
            case "end": video.onVideoPlayEnded(REWARD); break;
            case "failed": video.onVideoPlayFailed(REWARD, "3", "decoder"); break;
            case "reward": video.onVideoRewarded(REWARD); break;
            case "close+": video.onVideoClosed(REWARD, true); break;
            case "close-": video.onVideoClosed(REWARD, false); break;
            case "click": video.onVideoClicked(REWARD); break;
            default: throw new ArgumentException(step);
        }
    }
}
