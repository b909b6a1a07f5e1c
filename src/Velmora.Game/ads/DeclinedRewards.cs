using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>This run's declined rewards, which space out interstitial adverts.</summary>
public sealed class DeclinedRewards : Singleton<DeclinedRewards>
{
    /// <summary>Reward panels closed without taking the reward in this run; never stored.</summary>
    public int giveUpCount;

    /// <summary>
    /// A reward panel closed without taking its reward: counted, then <paramref name="close"/> runs at
    /// once on an odd count or when no interstitial is ready, otherwise when an interstitial has closed.
    /// So the first decline of a run never shows an advert, the second may, the third never, and so on.
    /// </summary>
    public void declineReward(Action close)
    {
        giveUpCount++;
        if (giveUpCount % 2 == 1 || !AdManager.Instance.hasInterAd())
        {
            close();
            return;
        }
        AdManager.Instance.showInterstitialAd(_ => close());
    }
}
