using System.Collections;
using Velmora.Engine.Routines;

namespace Velmora.Game.Frame;

/// <summary>
/// Runs an action later (the next frame, or after some game seconds), on its own component so that
/// it completes even if the caller goes. Each returns the routine as a handle: <see cref="Routine.Stop"/>
/// cancels the action, so a caller that is reset or given back stops what it scheduled instead of
/// checking, when it runs, whether it is still wanted.
/// </summary>
public sealed class MonoHelper : MonoSingleton<MonoHelper>
{
    public Routine runNexFrame(Action action) => StartRoutine(nextFrame(action));

    /// <summary>Runs <paramref name="action"/> on the first frame at which <paramref name="seconds"/> of game time have passed.</summary>
    public Routine runAfter(double seconds, Action action) => StartRoutine(afterSeconds(seconds, action));

    public IEnumerator nextFrame(Action action)
    {
        yield return null;
        action();
    }

    private static IEnumerator afterSeconds(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
