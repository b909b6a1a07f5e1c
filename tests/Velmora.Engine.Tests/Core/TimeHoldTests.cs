/*
 * Checks that a hold on a node stops the tweens, sequences and routines below it, and that they
 * later go on with the time they had left. The fixture steps the world by hand at 60 frames a
 * second, so waits can be counted in frames. The constructor hangs a block under a board whose
 * TimeHold reads mHeld and puts a third node outside; the tests flip mHeld between steps and look
 * at what moved.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Core;

/// <summary>A node whose time is held: its subtree's tweens and routines wait where they stood and go on exactly from there.</summary>
public class TimeHoldTests
{
    private readonly EngineFixture mF = new();
    private readonly Node mBoard;
    private readonly Node mBlock;
    private readonly Node mOutside;
    private bool mHeld;

    public TimeHoldTests()
    {
        mBoard = mF.Node("board");
        mBlock = mF.Node("block", mBoard);
        mOutside = mF.Node("outside");
        mBoard.TimeHold = () => mHeld;
    }

    [Fact]
    public void ATweenUnderAHeldNodeWaitsAndThenTakesTheTimeItHadLeft()
    {
        int done = 0;
        mBlock.LocalMoveYTo(-600, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var free = mOutside.LocalMoveYTo(-600, 1f).SetEase(Ease.Linear);
        mF.Step(30);
        float y = mBlock.LocalPosition.Y;
        mHeld = true;
        mF.Step(120);
        Assert.Equal(y, mBlock.LocalPosition.Y);
        Assert.Equal(0, done);
        // Only the held subtree waits.
        Assert.True(free.IsComplete);

        // 30 of the tween's 60 frames ran before the hold, so 29 more leave it one short and the
        // next completes it. The 120 held frames count for nothing.
        mHeld = false;
        mF.Step(29);
        Assert.Equal(0, done);
        mF.Step();
        Assert.Equal(1, done);
        Assert.Equal(-600, mBlock.LocalPosition.Y);
    }

    [Fact]
    public void ASequenceWaitsWholeWhenOneOfItsNodesIsHeldAndItsCallbacksWaitWithIt()
    {
        var calls = new List<string>();
        var sequence = Tweens.Sequence();
        sequence.Append(mOutside.ScaleTo(2f, 0.5f));
        sequence.Join(mBlock.ScaleTo(2f, 0.5f));
        sequence.AppendCallback(() => calls.Add("middle"));
        sequence.Append(mBlock.ScaleTo(1f, 0.5f));
        sequence.OnComplete(() => calls.Add("end"));
        mF.Step(15);
        mHeld = true;
        var scale = mOutside.LocalScale;
        mF.Step(200);
        // mOutside is not below the board, yet it stands still, because the sequence it shares
        // with mBlock moves as one.
        Assert.Equal(scale, mOutside.LocalScale);
        Assert.Empty(calls);
        mHeld = false;
        // 15 of the sequence's 60 frames are spent, so 45 are left and 61 cover them with room to
        // spare.
        mF.Step(61);
        Assert.Equal(["middle", "end"], calls);
        Assert.Equal(Vector3.One, mBlock.LocalScale);
    }

    [Fact]
    public void ARoutineOfAHeldNodeDoesNotResumeAndItsSecondsWaitKeepsWhatWasLeft()
    {
        var owner = mBlock.AddComponent<Probe>();
        var steps = new List<int>();
        IEnumerator Body()
        {
            yield return null;
            steps.Add(mF.Frame);
            yield return new WaitSeconds(1);
            steps.Add(mF.Frame);
        }
        mHeld = true;
        // The body runs to its first yield in this call even under the hold, so frame 11, the
        // first free one, already reaches the Add.
        owner.StartRoutine(Body());
        mF.Step(10);
        Assert.Empty(steps);
        mHeld = false;
        mF.Step();
        Assert.Equal([11], steps);
        mF.Step(30);
        mHeld = true;
        mF.Step(100);
        mHeld = false;
        // 30 + 29 frames make 59 of the 60 that the wait needs.
        mF.Step(29);
        Assert.Single(steps);
        mF.Step(2);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void AHoldAnsweredMidFrameCountsFromThatStepOn()
    {
        // The hold is asked at every step: a tween's completion that starts the hold stops the next one in the same frame.
        var second = mBlock.LocalMoveYTo(-100, 1f).SetEase(Ease.Linear);
        mOutside.LocalMoveYTo(-100, 0.5f).OnComplete(() => mHeld = true);
        mF.Step(30);
        float y = mBlock.LocalPosition.Y;
        // The 0.5 s tween completes in frame 30 and sets mHeld. Without the hold these 60 frames
        // would carry the block past the end of its 1 s tween.
        mF.Step(60);
        Assert.Equal(y, mBlock.LocalPosition.Y);
        Assert.False(second.IsComplete);
    }
}
