using Velmora.Engine.Core;
using Velmora.Game.Ads;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

/// <summary>
/// The one answer to "is something over the board?": a panel on the view stack, a rewarded video or
/// an interstitial on screen, the pause card, or a card that carries a <see cref="BoardCoverMark"/>
/// (a hint). While it says so the board holds its whole turn (<see cref="GamePanel.isHeld"/>).
/// </summary>
public static class BoardCover
{
    /// <summary>Whether anything covers the board in <paramref name="world"/> now.</summary>
    public static bool IsCovered(World world) =>
        UIManager.Instance.TopView?.GetLayerType() == LayerType.PANEL
        || (AdManager.HasInstance && AdManager.Instance.isShowingAd())
        || PauseCard.Holds(world)
        || BoardCoverMark.AnyShown(world);
}
