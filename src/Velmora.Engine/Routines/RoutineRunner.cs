using System.Collections;
using Velmora.Engine.Core;

namespace Velmora.Engine.Routines;

/// <summary>Resumes routines whose wait is over, once per frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly World mWorld;
    private readonly List<Routine> mRoutines = new();

    internal RoutineRunner(World world) => mWorld = world;

    public int Count => mRoutines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed) { routine.Stop(); return routine; }
        mRoutines.Add(routine);
        routine.MoveNext(mWorld);
        return routine;
    }

    /// <summary>
    /// A task that a running routine waits for and that has not finished, or null. A headless run
    /// waits for it before the next frame, so that game time does not race ahead of real work.
    /// </summary>
    public Task? FirstPendingTask()
    {
        foreach (var r in mRoutines)
            if (!r.IsDone && r.PendingTask is { IsCompleted: false } task) return task;
        return null;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in mRoutines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Step()
    {
        // Routines started during this step wait for the next frame.
        int count = mRoutines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = mRoutines[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            if (r.Owner.Node.IsTimeHeld) { r.Hold(mWorld.DeltaTime); continue; }
            if (r.IsReady(mWorld)) r.MoveNext(mWorld);
        }
        mRoutines.RemoveAll(static r => r.IsDone);
    }
}
