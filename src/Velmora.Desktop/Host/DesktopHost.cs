using Velmora.Engine.Core;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Screens;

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
