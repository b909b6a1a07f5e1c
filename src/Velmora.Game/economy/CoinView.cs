/*
 * Plugs the coin count and its refresh event into the shared CounterView.
 */
using System.Globalization;
using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

public sealed class CoinView : CounterView
{
    protected override string EventName => EventConstant.EVENT_REFRESH_COIN;
    /// <summary>
    /// Invariant culture keeps the text independent of the device's locale.
    /// </summary>
    protected override string ValueText() => DataManager.Instance.getCoin().ToString(CultureInfo.InvariantCulture);
    public void refreshCoin() => Refresh();
}
