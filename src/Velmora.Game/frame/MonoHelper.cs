using System.Collections;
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
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
