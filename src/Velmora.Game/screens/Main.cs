using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Screens;

/// <summary>The entry the host calls once its permission request is over: the game scene replaces the loading scene.</summary>
public sealed class Main : Component
{
    public void goMain() => UIManager.Instance.openScenes(nameof(ScenesName.GameScenes), null);
}
