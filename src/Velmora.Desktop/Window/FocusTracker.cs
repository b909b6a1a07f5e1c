using Velmora.Engine.Core;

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
