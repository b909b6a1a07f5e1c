using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>Hears the network's start: logs it and, on success, runs the completion action on the main thread.</summary>
public sealed class AdInitListener : IAdInitListener
{
    private readonly Action? mDone;
    private readonly ThreadManager mThreads = ThreadManager.Instance;

    public AdInitListener(Action? done = null) => mDone = done;

    public void onInitSuccess() => mThreads.runOnMainThread(() =>
    {
        LogUtil.D("ad init success", LOG_TYPE.TAG);
        mDone?.Invoke();
    });

    public void onInitFailed(string message) => mThreads.runOnMainThread(() => LogUtil.E("ad init fail>>>" + message));
}
