using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Start;

/// <summary>
/// Boots the game from the start scene: before its first frame it loads the red-packet table and
/// opens the loading screen; afterwards it saves the board whenever the application quits or loses
/// focus.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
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
