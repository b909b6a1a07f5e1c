using System.Collections;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;

namespace Velmora.Desktop.Ads;

/// <summary>Owns the house network's timers, so that a load is answered in game time.</summary>
public sealed class HouseAdLoader : Component
{
    /// <summary>Runs <paramref name="done"/> once <paramref name="seconds"/> of game time have passed, in a later frame; the routine's <c>Stop</c> cancels it.</summary>
    public Routine After(double seconds, Action done) => StartRoutine(wait(seconds, done));

    private static IEnumerator wait(double seconds, Action done)
    {
        yield return Wait.Seconds(Math.Max(0, seconds));
        done();
    }
}
