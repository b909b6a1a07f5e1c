using System.Collections;
using Velmora.Engine.Core;

namespace Velmora.Engine.Routines;

/// <summary>A resumable routine written as an iterator; owned by a component and stopped with it.</summary>
public sealed class Routine
{
    private readonly IEnumerator mBody;
    private object? mWait;
    private int mWaitFrame;
    private double mWaitUntil;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        mBody = body;
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>The task the routine waits for now, if it waits for one.</summary>
    public Task? PendingTask => mWait as Task;

    /// <summary>Runs the routine until its next wait, or to its end.</summary>
    internal void MoveNext(World world)
    {
        if (IsDone) return;
        try
        {
            if (!mBody.MoveNext())
            {
                IsDone = true;
                return;
            }
        }
        catch (Exception e)
        {
            IsDone = true;
            world.Log.Error($"routine of {Owner.GetType().Name}: {e}");
            return;
        }
        mWait = mBody.Current;
        mWaitFrame = world.FrameCount;
        if (mWait is WaitSeconds w) mWaitUntil = world.Time + w.Seconds;
    }

    /// <summary>A frame passed while the routine's time stood still: a wait of seconds keeps what was left of it.</summary>
    internal void Hold(double seconds)
    {
        if (mWait is WaitSeconds) mWaitUntil += seconds;
    }

    internal bool IsReady(World world)
    {
        switch (mWait)
        {
            case null:
                return world.FrameCount > mWaitFrame;
            case WaitSeconds:
                // Small tolerance: time is a sum of float frame lengths.
                return world.FrameCount > mWaitFrame && world.Time + 1e-6 >= mWaitUntil;
            case Task task:
                return task.IsCompleted;
            case Routine other:
                return other.IsDone;
            default:
                return world.FrameCount > mWaitFrame;
        }
    }
}
