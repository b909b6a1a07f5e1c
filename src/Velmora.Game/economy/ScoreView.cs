/*
 * Shows the current score through CounterView, redrawn when addScore posts, which comes before it
 * raises the high score.
 */
using System.Globalization;
using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

public sealed class ScoreView : CounterView
{
    protected override string EventName => EventConstant.EVENT_REFRESH_SCORE;
    protected override string ValueText() => DataManager.Instance.getScore().ToString(CultureInfo.InvariantCulture);
    public void refreshScore() => Refresh();
}
