using Velmora.Game.Frame;

namespace Velmora.Game.Economy.Panels;

/// <summary>The task and lucky-wheel panels lift the money counter over themselves while they are open.</summary>
public static class RaisedPanel
{
    /// <summary>Sorting order of the money counter while such a panel is closed.</summary>
    public const int MoneyCounterOrder = 51;

    /// <summary>Back to the board: play resumes and the money counter goes back below the panel layer.</summary>
    public static void BackToBoard()
    {
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
        EventBus.Instance.PostEvent(EventConstant.EVENT_CHANGE_MONEY_CANVAS, MoneyCounterOrder);
    }
}
