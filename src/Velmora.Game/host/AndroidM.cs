using Velmora.Engine.Core;
using Velmora.Game.Frame;
using Velmora.Game.Net;

namespace Velmora.Game.Host;

/// <summary>
/// The game's one gateway to its host. Every call is fire-and-forget; without a host, each is a
/// no-op apart from its log line, and a failing host call is reported and otherwise ignored.
/// Analytics events also go to the <see cref="EventOutbox"/>, when the upload is on, host or not.
/// </summary>
public sealed class AndroidM : Singleton<AndroidM>
{
    private const string TAG = "Tips";
    private IHostBridge? activity;

    public AndroidM() => init();

    private void init()
    {
        if (activity != null) return;
        activity = HostBridge.Find(World.Current);
        if (activity == null) World.Current.Log.Info("AndroidM: no host; host calls are skipped");
    }

    public void sendEvent(string msg)
    {
        LogUtil.D(TAG, "发送埋点>>>" + msg, LOG_TYPE.TAG);
        EventOutbox.Of(World.Current)?.add(msg);
        Call(h => h.onEvent(msg));
    }

    public void sendEvent(string msg, string key, string value)
    {
        LogUtil.D(TAG, "发送埋点>>>" + msg, LOG_TYPE.TAG);
        EventOutbox.Of(World.Current)?.add(msg, key, value);
        Call(h => h.onEventMap(msg, key, value));
    }

    public void requestPermission() => Call(h => h.requestPermission());

    /// <summary>A brief vibration (on a desktop: a shake of the view), unless the player turned it off.</summary>
    public void vibrator()
    {
        if (!GameConfig.Instance.isShake) return;
        LogUtil.D(TAG, "调用震动", LOG_TYPE.TAG);
        Call(h => h.vibrator(15));
    }

    public void showToast(string msg) => Call(h => h.showToast(msg));

    public void ShowSplash()
    {
        LogUtil.D(TAG, "调用开屏广告", LOG_TYPE.TAG);
        activity?.ShowSplash();
    }

    private void Call(Action<IHostBridge> call)
    {
        if (activity == null) return;
        try { call(activity); }
        catch (Exception e) { World.Current.Log.Info("AndroidM: host call failed: " + e.Message); }
    }
}
