/*
 * Shows the stored high score through CounterView, drawn on Awake and again when setHighScore
 * posts its refresh event.
 */
using System.Globalization;
using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

public sealed class HighScoreView : CounterView
{
    protected override string EventName => EventConstant.EVENT_REFRESH_HIGH_SCORE;
    protected override string ValueText() => DataManager.Instance.getHighScore().ToString(CultureInfo.InvariantCulture);
    public void refreshHighScore() => Refresh();
}
