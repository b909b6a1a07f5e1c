using System.Collections;

namespace Velmora.Game;

/// <summary>Runs an action one frame later, on its own component so that it completes even if the caller goes.</summary>
public sealed class MonoHelper : MonoSingleton<MonoHelper>
{
    public void runNexFrame(Action action) => StartRoutine(nextFrame(action));

    public IEnumerator nextFrame(Action action)
    {
        yield return null;
        action();
    }
}
