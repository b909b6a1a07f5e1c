using Velmora.Engine.Core;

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
