namespace Velmora.Game.Pages;

/// <summary>The pages the game ships and shows on a card of its own (<see cref="PagePanel"/>).</summary>
public enum GamePage
{
    Help,
    Privacy,
    User,
    Feedback,
}
