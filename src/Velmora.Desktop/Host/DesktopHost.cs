
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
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
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Desktop.Host;

/// <summary>
/// The host around the game on a desktop: toasts drawn in the window, vibration as a brief shake,
/// a permission request with nothing to ask that moves the game on to its main screen on the next
/// frame, analytics appended to analytics.jsonl, and no splash advert.
/// </summary>
public sealed class DesktopHost : IHostBridge, IDisposable
{
    private readonly World mWorld;
    private readonly AnalyticsLog mAnalytics;
    private readonly ToastPresenter mToasts;
    private readonly ScreenShake mShake;
    private readonly bool mVibration;

    public DesktopHost(World world, string dataDir, bool vibration)
    {
        mWorld = world;
        mVibration = vibration;
        mAnalytics = new AnalyticsLog(world, dataDir);
        mToasts = ToastPresenter.Create(world);
        mShake = mToasts.Node.AddComponent<ScreenShake>();
    }

    public ToastPresenter Toasts => mToasts;

    /// <summary>Closes analytics.jsonl at the end of the run (Windows removes no folder with a file open in it).</summary>
    public void Dispose() => mAnalytics.Dispose();

    public void onEvent(string msg) => mAnalytics.Write(msg);

    public void onEventMap(string msg, string key, string value) => mAnalytics.Write(msg, key, value);

    public void requestPermission() =>
        MonoHelper.Instance.runNexFrame(() => mWorld.FindComponent<Main>()?.goMain());

    public void vibrator(int strength)
    {
        if (!mVibration) return;
        var canvas = mWorld.Find("Canvas");
        if (canvas != null) mShake.Shake(canvas);
    }

    public void showToast(string msg) => mToasts.Show(msg);

    public void ShowSplash() { }
}
