/*
 * Checks in which frame a routine resumes after each kind of wait, and what ends it. Bodies are
 * local iterators that note the frame they run in; StartRoutine runs them at once up to their
 * first yield, and each mF.Step then advances the world. Most routines belong to mOwner, a probe
 * on a live node, so tests can tell the end of a routine from the end of its component.
 */
using System.Collections;
using Velmora.Engine.Routines;

namespace Velmora.Engine.Tests.Routines;

/// <summary>Routines: their waits, their owner, their failures.</summary>
public class RoutineTests
{
    private readonly EngineFixture mF = new();
    private readonly List<string> mJournal = new();
    private readonly Probe mOwner;

    /// <summary>
    /// The probe keeps its own journal, so its awake and start lines don't mix with what the
    /// routines write to mJournal.
    /// </summary>
    public RoutineTests() => mOwner = mF.Node("owner").AddComponent<Probe>();

    /// <summary>
    /// The expected frame is the wait divided by the frame length: 0.5 s at 0.25 s a frame is frame
    /// 2. Sixty frames of 1/60 s must count as a full second despite rounding, and a wait of zero
    /// still resumes in frame 1, not at once.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1.0, 60)]
    [InlineData(1f / 60, 0.5, 30)]
    [InlineData(0.25f, 0.5, 2)]
    [InlineData(0.1f, 0.3, 3)]
    [InlineData(1f / 60, 0.0, 1)]
    public void WaitSecondsResumesOnTheFirstFrameAfterTheTimePassed(float frameSeconds, double wait, int expectedFrame)
    {
        mF.Host.FrameSeconds = frameSeconds;
        int resumedAt = -1;
        mOwner.StartRoutine(Body());

        // Stops one frame short, so the test catches a routine that wakes early as well as one
        // that wakes late.
        mF.Step(expectedFrame - 1);
        Assert.Equal(-1, resumedAt);
        mF.Step();
        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator Body()
        {
            yield return Wait.Seconds(wait);
            resumedAt = mF.Frame;
        }
    }

    [Fact]
    public void TimeWaitedCountsFromTheFrameTheRoutineYielded()
    {
        int resumedAt = -1;
        mF.Step(10);
        // Starts the routine from inside an update, once, when the frame is exactly 20. Counting
        // from the world's start instead would resume it at frame 60.
        mOwner.OnUpdate = p => { if (mF.Frame == 20) p.StartRoutine(Body()); };

        mF.Step(100);

        // Yielded during frame 20; one second of 1/60 s frames later.
        Assert.Equal(80, resumedAt);

        IEnumerator Body()
        {
            yield return Wait.Seconds(1);
            resumedAt = mF.Frame;
        }
    }

    [Fact]
    public void AFrameWaitResumesInTheNextFrameAndTheRoutineRunsAtOnceToItsFirstWait()
    {
        mF.Step(5);
        var routine = mOwner.StartRoutine(Body());
        // Present before any step: the body ran inside StartRoutine.
        Assert.Equal(["run@5"], mJournal);
        Assert.False(routine.IsDone);

        mF.Step(3);

        Assert.Equal(["run@5", "null@6", "next-frame@7", "end@8"], mJournal);
        Assert.True(routine.IsDone);
        // A finished routine must also leave the world's list, not just report that it is done.
        Assert.Equal(0, mF.World.Routines.Count);

        IEnumerator Body()
        {
            mJournal.Add($"run@{mF.Frame}");
            yield return null;
            mJournal.Add($"null@{mF.Frame}");
            yield return Wait.NextFrame;
            mJournal.Add($"next-frame@{mF.Frame}");
            yield return null;
            mJournal.Add($"end@{mF.Frame}");
        }
    }

    [Fact]
    public async Task ARoutineWaitsForATaskCompletedElsewhereAndForAnotherRoutine()
    {
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiting = mOwner.StartRoutine(WaitForTask());
        mOwner.StartRoutine(WaitForRoutine(waiting));

        mF.Step(10);
        Assert.Empty(mJournal);
        // Completes the task on a pool thread between frames 10 and 11. The routine doesn't
        // continue there but in the next step, which keeps its body on the thread that steps the
        // world.
        await Task.Run(() => source.SetResult(7));
        mF.Step();
        mF.Step();

        // The first routine yields once more after its task, so it ends in frame 12, and the one
        // waiting for it resumes in that same frame.
        Assert.Equal(["task 7@11", "routine@12"], mJournal);

        IEnumerator WaitForTask()
        {
            yield return source.Task;
            mJournal.Add($"task {source.Task.Result}@{mF.Frame}");
            yield return null;
        }

        IEnumerator WaitForRoutine(Routine other)
        {
            yield return other;
            mJournal.Add($"routine@{mF.Frame}");
        }
    }

    [Theory]
    // A destruction takes effect at the end of the frame, so the routine still runs in that frame.
    [InlineData("destroy", 3)]
    [InlineData("stop", 2)]
    [InlineData("stop all", 2)]
    public void ARoutineStopsWithItsComponentOrWhenStopped(string how, int ticks)
    {
        var doomed = mF.Node("doomed");
        var probe = doomed.AddComponent<Probe>();
        var ticking = probe.StartRoutine(Ticks("ticking"));
        var sleeping = probe.StartRoutine(Sleeps());
        var other = mOwner.StartRoutine(Ticks("other"));

        mF.Step(2);
        switch (how)
        {
            case "destroy": doomed.Destroy(); break;
            case "stop": probe.StopRoutine(ticking); probe.StopRoutine(sleeping); break;
            case "stop all": probe.StopAllRoutines(); break;
        }
        // Long enough for the one-second sleep, 60 frames, to have run out, so a missing "woke"
        // means the routine was stopped and not merely still waiting.
        mF.Step(120);

        Assert.Equal(ticks, mJournal.Count(l => l == "ticking"));
        Assert.DoesNotContain("woke", mJournal);
        Assert.True(ticking.IsDone);
        Assert.True(sleeping.IsDone);
        Assert.False(other.IsDone);
        // 2 + 120 frames without a gap: ending the routines of one component leaves those of
        // another running.
        Assert.Equal(122, mJournal.Count(l => l == "other"));

        IEnumerator Ticks(string tag)
        {
            while (true)
            {
                yield return null;
                mJournal.Add(tag);
            }
        }

        IEnumerator Sleeps()
        {
            yield return Wait.Seconds(1);
            mJournal.Add("woke");
        }
    }

    [Fact]
    public void ARoutineStartedOnADestroyedComponentNeverRuns()
    {
        var doomed = mF.Node("doomed");
        var probe = doomed.AddComponent<Probe>();
        doomed.Destroy();
        mF.Step();

        var routine = probe.StartRoutine(Body());

        // Done from the outset, and the empty journal shows that not even the part before a first
        // yield ran.
        Assert.True(routine.IsDone);
        Assert.Empty(mJournal);

        IEnumerator Body()
        {
            mJournal.Add("ran");
            yield break;
        }
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEndsAloneWithoutStoppingTheFrame()
    {
        // Started before the healthy routine, so count@1 also shows that the throw in frame 1
        // didn't cut off the routine after it.
        var failing = mOwner.StartRoutine(Fails());
        var healthy = mOwner.StartRoutine(Counts());

        mF.Step(3);

        Assert.True(failing.IsDone);
        Assert.Equal(["count@1", "count@2", "count@3"], mJournal);
        Assert.Contains(mF.Log.Errors, e => e.Contains("routine of Probe") && e.Contains("broken"));
        // Three updates in three frames: the failure didn't stop the owner either.
        Assert.Equal(3, mOwner.Updates);

        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }

        IEnumerator Counts()
        {
            while (true)
            {
                yield return null;
                mJournal.Add($"count@{mF.Frame}");
            }
        }
    }
}
