namespace Velmora.Game.Ads;

/// <summary>The events of rewarded placements.</summary>
public interface IRewardedAdListener
{
    void onVideoLoaded(string placementId);
    void onVideoLoadFailed(string placementId, string code, string message);

    /// <summary>Playback began; <paramref name="publisherRevenue"/> is what this impression earns the game.</summary>
    void onVideoPlayStarted(string placementId, double publisherRevenue);

    void onVideoPlayEnded(string placementId);
    void onVideoPlayFailed(string placementId, string code, string message);

    /// <summary>The player has watched enough to earn the reward.</summary>
    void onVideoRewarded(string placementId);

    /// <summary>The advert was closed; <paramref name="isRewarded"/> tells whether the reward had been earned.</summary>
    void onVideoClosed(string placementId, bool isRewarded);

    void onVideoClicked(string placementId);
}
