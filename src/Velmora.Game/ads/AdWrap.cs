using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>
/// One placement of the advertising network. The actions receive the placement id of the event;
/// each may hold several handlers, run in the order they were added. Units are made on the main
/// thread; their network events may come from any thread and are handled on the main one.
/// </summary>
public abstract class AdWrap
{
    public Action<string>? onAdLoadSuccess;

    /// <summary>Receives the placement id, the error code and the error message.</summary>
    public Action<string, string, string>? onAdLoadError;

    public Action<string>? onAdLoadShow;
    public Action<string>? onAdLoadClick;
    public Action<string>? onAdLoadClose;
    public Action<string>? onAdLoadReward;

    private readonly ThreadManager mThreads;

    /// <summary>A full-window advert of this unit is on screen: from its show until it closes or fails to show.</summary>
    public bool isShowing { get; protected set; }

    protected AdWrap()
    {
        network = AdNetwork.Of(World.Current);
        mThreads = ThreadManager.Instance;
    }

    protected IAdNetwork network { get; }

    public abstract void loadAd();
    public abstract void showAd();
    public abstract bool isAdReady();

    /// <summary>Runs a network event on the main thread: at once there, else in a later frame.</summary>
    protected void onMain(Action handle) => mThreads.runOnMainThread(handle);
}
