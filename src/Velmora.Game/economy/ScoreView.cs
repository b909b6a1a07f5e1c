/*
 * Gives CounterView its event name and the current score, read from DataManager whenever the text
 * is built.
 */
using System.Globalization;

namespace Velmora.Game;

public sealed class ScoreView : CounterView
{
    protected override string EventName => EventConstant.EVENT_REFRESH_SCORE;
    protected override string ValueText() => DataManager.Instance.getScore().ToString(CultureInfo.InvariantCulture);
    public void refreshScore() => Refresh();
}
