using System.Collections.Concurrent;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
