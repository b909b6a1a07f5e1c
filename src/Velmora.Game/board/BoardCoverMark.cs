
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
/// Put on the root of a card drawn over the board (a hint, a help card): while the card is active
/// the board waits (<see cref="BoardCover"/>). Panels and adverts need no mark: the view stack and
/// the advert units say when they are on screen.
/// </summary>
public sealed class BoardCoverMark : Component
{
    private static List<BoardCoverMark> Marks(World world) => world.Services.GetOrAdd(static () => new List<BoardCoverMark>());

    /// <summary>Whether a marked card is shown in <paramref name="world"/>.</summary>
    public static bool AnyShown(World world)
    {
        var marks = Marks(world);
        for (int i = 0; i < marks.Count; i++)
            if (marks[i].IsActiveAndEnabled) return true;
        return false;
    }

    protected override void Awake() => Marks(World).Add(this);

    protected override void OnDestroy() => Marks(World).Remove(this);
}
