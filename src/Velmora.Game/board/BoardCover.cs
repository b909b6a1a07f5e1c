
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
