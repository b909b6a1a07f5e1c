
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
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

namespace Velmora.Desktop.Window;

/// <summary>
/// Does for the window what a phone does for an app sent to the background: when the window
/// loses focus the world hears it once (and that it is paused, when minimised), and game time
/// stands still until the focus returns.
/// </summary>
public sealed class FocusTracker
{
    private bool mAway;
    private bool mPaused;

    /// <summary>Whether game time moves: false while the window is away.</summary>
    public bool TimeRuns => !mAway;

    /// <summary>Feeds this frame's window state; the world's focus and pause hooks run on changes.</summary>
    public void Update(World world, bool focused, bool minimised)
    {
        bool away = minimised || !focused;
        if (away && !mAway)
        {
            mAway = true;
            world.NotifyFocus(false);
        }
        if (minimised && !mPaused)
        {
            mPaused = true;
            world.NotifyPause(true);
        }
        if (!away && mAway)
        {
            if (mPaused)
            {
                mPaused = false;
                world.NotifyPause(false);
            }
            mAway = false;
            world.NotifyFocus(true);
        }
    }
}
