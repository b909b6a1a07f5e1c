namespace Velmora.Game;

/// <summary>
/// Boots the game from the start scene: before its first frame it loads the red-packet table and
/// opens the loading screen; afterwards it saves the board whenever the application quits or loses
/// focus. It also counts this run's declined rewards, which space out interstitial adverts.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    /// <summary>Reward panels closed without taking the reward in this run; never stored.</summary>
    public int giveUpCount;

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
