using System.Collections.Concurrent;

namespace Velmora.Game.Frame;

/// <summary>Hands work from other threads to the main thread, one action a frame, in order.</summary>
public sealed class ThreadManager : MonoSingleton<ThreadManager>
{
    private readonly ConcurrentQueue<Action> mMainQueue = new();
    private Action? mAction;

    /// <summary>Runs the action now when called on the main thread, otherwise in a later frame.</summary>
    public void runOnMainThread(Action action)
    {
        // The world's main thread, not the thread this was made on: the game may be built on a worker.
        if (World.Dispatcher.IsMainThread)
        {
            action();
            return;
        }
        mMainQueue.Enqueue(action);
    }

    protected override void Update(float deltaTime)
    {
        if (!mMainQueue.TryDequeue(out mAction)) return;
        try { mAction(); }
        catch (Exception e) { World.Log.Error("ThreadManager: " + e); }
    }
}
