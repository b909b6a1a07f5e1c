using System.Collections;
using Velmora.Desktop;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Window;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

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
