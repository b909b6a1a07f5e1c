namespace Velmora.Game;

/// <summary>The analytics front door.</summary>
public sealed class AnalysisUtil : Singleton<AnalysisUtil>
{
    public void sendEvent(string eventMsg) => AndroidM.Instance.sendEvent(eventMsg);
}
