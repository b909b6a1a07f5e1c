/*
 * Forwards the event name unchanged to the AndroidM singleton and keeps no state itself.
 */
using Velmora.Game.Frame;
using Velmora.Game.Host;

namespace Velmora.Game.Analytics;

/// <summary>The analytics front door.</summary>
public sealed class AnalysisUtil : Singleton<AnalysisUtil>
{
    public void sendEvent(string eventMsg) => AndroidM.Instance.sendEvent(eventMsg);
}
