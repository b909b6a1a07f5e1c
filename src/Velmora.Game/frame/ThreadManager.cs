using System.Collections.Concurrent;

namespace Velmora.Game;

/// <summary>Hands work from other threads to the main thread, one action a frame, in order.</summary>
public sealed class ThreadManager : MonoSingleton<ThreadManager>
{
    private readonly ConcurrentQueue<Action> mMainQueue = new();
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private Action? mAction;

    /// <summary>Runs the action now when called on the main thread, otherwise in a later frame.</summary>
    public void runOnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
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
