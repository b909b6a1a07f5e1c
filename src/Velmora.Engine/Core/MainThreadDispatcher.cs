using System.Collections.Concurrent;

namespace Velmora.Engine.Core;

/// <summary>
/// Work handed to the main thread from elsewhere (web completions, advertising and host callbacks).
/// Everything queued runs at the start of the next frame, in order. The main thread is the one that
/// runs the frames: named when the world is made (a host may build the world on a worker while its
/// own thread opens the window), and whichever thread ticks the world from then on.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> mQueue = new();

    /// <param name="mainThreadId">The managed id of the thread that will run the frames.</param>
    public MainThreadDispatcher(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    public int MainThreadId { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Queues an action for the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => mQueue.Enqueue(action);

    internal void Drain(ILog log)
    {
        // The thread running this frame is the main thread, even if the host moved the frames.
        MainThreadId = Environment.CurrentManagedThreadId;
        // Only what was queued before this frame: work posted while draining (by this work or by
        // another thread) waits for the next frame, so a steady stream cannot hold up the frame.
        for (int pending = mQueue.Count; pending > 0 && mQueue.TryDequeue(out var action); pending--)
        {
            try { action(); }
            catch (Exception e) { log.Error("main-thread work: " + e); }
        }
    }
}
