using Velmora.Game.Ads;
using Velmora.Game.Board;
using Velmora.Game.Economy;

namespace Velmora.Game.Frame;

/// <summary>
/// Boots the game from the start scene: before its first frame it loads the red-packet table and
/// opens the loading screen; afterwards it saves the board whenever the application quits or loses
/// focus. It also counts this run's declined rewards, which space out interstitial adverts.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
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

    protected override void Start()
    {
        RewardManager.Instance.initData();
        UIManager.Instance.openScenes(nameof(ScenesName.LoadingScenes), null);
    }

    protected override void OnApplicationQuit() => MapManager.Instance.saveMap();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) MapManager.Instance.saveMap();
    }
}
