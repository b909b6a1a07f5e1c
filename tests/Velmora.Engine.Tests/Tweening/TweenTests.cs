/*
 * Checks tween timing by stepping a fixture world one frame at a time and comparing positions,
 * values and callback records with numbers worked out by hand at 60 frames per second. A typical
 * test builds its tweens, steps to the frame before the end to show they are still running, then
 * steps once more and expects the target. xUnit makes a new instance of the class for each test
 * case, so the fixture, its frame counter and the node are fresh each time. Callbacks record the
 * frame or a name, which lets a test check order as well as outcome.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

/// <summary>Tweens and sequences at 1/60 s frames: exact timing, eases, turns, pause, kill.</summary>
public class TweenTests
{
    private readonly EngineFixture mF = new();
    private readonly Node mNode;

    /// <summary>
    /// The node is made here because a field initializer cannot read another instance field such as
    /// mF.
    /// </summary>
    public TweenTests() => mNode = mF.Node("block");

    private float X => mNode.LocalPosition.X;

    /// <summary>
    /// Linear is set because the default ease is quadratic out; with it, the share of time passed
    /// equals the share of distance covered. The y target is read when this helper is called, not
    /// when the tween begins.
    /// </summary>
    private Tween MoveX(Node node, float x, float seconds) =>
        node.LocalMoveTo(new Vector2(x, node.LocalPosition.Y), seconds).SetEase(Ease.Linear);

    /// <summary>
    /// The frame before the end must still be short of the target. For 15 frames, y after 14 is 900
    /// - 1800 * 14 / 15 = -780; for 60 frames, y after 59 is -870.
    /// </summary>
    [Theory]
    [InlineData(14f, 840)]
    [InlineData(1f, 60)]
    [InlineData(0.25f, 15)]
    public void ALinearFallIsAtItsTargetInTheFrameWhereItsTimeIsUp(float seconds, int frames)
    {
        mNode.LocalPosition = new Vector3(0, 900, 0);
        var completedAt = new List<int>();
        var fall = mNode.LocalMoveYTo(-900, seconds).SetEase(Ease.Linear).OnComplete(() => completedAt.Add(mF.Frame));

        mF.Step(frames - 1);
        Assert.False(fall.IsComplete);
        Assert.Equal(900 - 1800f * (frames - 1) / frames, mNode.LocalPosition.Y, 0.05f);

        mF.Step();
        Assert.True(fall.IsComplete);
        Assert.Equal(-900, mNode.LocalPosition.Y);
        Assert.Equal([frames], completedAt);

        // Ten frames past the end show that completion is reported once and that the finished
        // tween has left the world's count.
        mF.Step(10);
        Assert.Equal([frames], completedAt);
        Assert.Equal(0, mF.World.Tweens.Count);
    }

    [Fact]
    public void ATweenMadeDuringAFrameCountsItsTimeFromTheNextFrame()
    {
        Tween? move = null;
        // The probe creates the tween from inside the update of frame 10, while that frame is
        // already under way.
        mF.Node("maker").AddComponent(new Probe { OnUpdate = _ => { if (mF.Frame == 10) move = MoveX(mNode, 600, 1); } });

        mF.Step(10);
        Assert.Equal(0, X);
        // Frame 10 gave the new tween no time, so its 60 frames are 11 to 70: still running after
        // frame 69, complete after frame 70.
        mF.Step(59);
        Assert.False(move!.IsComplete);
        mF.Step();
        Assert.True(move.IsComplete);
        Assert.Equal(600, X);
    }

    /// <summary>
    /// The sequence ends 30 frames after the longer of the first tween (60 frames) and the joined
    /// ones. Two seconds give 120 + 30 = 150, while half a second still gives 60 + 30 = 90.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 90)]
    [InlineData(2f, 120, 150)]
    [InlineData(0.5f, 30, 90)]
    public void JoinedTweensStartTogetherAndTheNextOneFollowsTheLongest(float joinedSeconds, int joinedEnd, int sequenceEnd)
    {
        var other = mF.Node("other");
        var ends = new Dictionary<string, int>();
        var first = MoveX(mNode, 300, 1).OnComplete(() => ends["first"] = mF.Frame);
        var joined = other.ScaleTo(2, joinedSeconds).OnComplete(() => ends["joined"] = mF.Frame);
        var joinedTwin = MoveX(other, 300, joinedSeconds).OnComplete(() => ends["twin"] = mF.Frame);
        var next = mNode.LocalMoveYTo(500, 0.5f).OnComplete(() => ends["next"] = mF.Frame);
        var sequence = Tweens.Sequence().Append(first).Join(joined).Join(joinedTwin).Append(next);
        sequence.OnComplete(() => ends["sequence"] = mF.Frame);

        mF.Step(200);

        Assert.Equal(60, ends["first"]);
        Assert.Equal(joinedEnd, ends["joined"]);
        Assert.Equal(joinedEnd, ends["twin"]);
        Assert.Equal(sequenceEnd, ends["next"]);
        Assert.Equal(sequenceEnd, ends["sequence"]);
        Assert.Equal(new Vector3(2), other.LocalScale);
        // The last tween changes y alone, so x stays where the first one left it.
        Assert.Equal(new Vector3(300, 500, 0), mNode.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APausedTweenResumesWhereItWas(bool inSequence)
    {
        var move = MoveX(mNode, 600, 1);
        // A sequence holding just this move has the same timeline as the move itself, so both
        // cases share every expected number below.
        Tween handle = inSequence ? Tweens.Sequence().Append(move) : move;

        mF.Step(30);
        Assert.Equal(300, X, 0.05f);
        handle.Pause();
        // The hundred paused frames must add no time. The 30 frames before and the 29 after make
        // 59, and 600 * 59 / 60 = 590.
        mF.Step(100);
        Assert.Equal(300, X, 0.05f);
        Assert.False(handle.IsPlaying);
        Assert.False(handle.IsComplete);

        handle.Play();
        mF.Step(29);
        Assert.Equal(590, X, 0.05f);
        Assert.False(handle.IsComplete);
        mF.Step();
        Assert.True(handle.IsComplete);
        Assert.Equal(600, X);
    }

    /// <summary>
    /// Insert takes a time on the sequence's own timeline, so the second move runs from 0.5 s to
    /// 1.5 s and overlaps the first. The callback was appended before the insert and therefore
    /// stays at the 1 s end of the first move.
    /// </summary>
    [Fact]
    public void InsertPlacesATweenAndCallbacksRunWhenTheTimelineReachesThem()
    {
        var other = mF.Node("other");
        var calls = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(MoveX(mNode, 600, 1))
            .AppendCallback(() => calls.Add($"after first@{mF.Frame}"))
            .Insert(0.5, MoveX(other, 600, 1));
        sequence.OnComplete(() => calls.Add($"complete@{mF.Frame}"));
        Assert.Equal(1.5f, sequence.Duration);

        mF.Step(30);
        Assert.Equal(300, X, 0.05f);
        Assert.Equal(0, other.LocalPosition.X, 0.05f);
        // At frame 60 the inserted move has used 30 of its 60 frames, hence 300 for it and 600 for
        // the first.
        mF.Step(30);
        Assert.Equal(600, X);
        Assert.Equal(300, other.LocalPosition.X, 0.05f);
        mF.Step(30);
        Assert.Equal(600, other.LocalPosition.X);
        Assert.Equal(["after first@60", "complete@90"], calls);
    }

    [Fact]
    public void ASequenceThatCompletesCompletesEverythingOnItsTimeline()
    {
        // An insert time whose end rounds down in single precision: at frame 104 the sequence is
        // within its end's tolerance while the tween inside is not yet within its own.
        var calls = new List<string>();
        var move = MoveX(mNode, 600, 1).OnComplete(() => calls.Add("move"));
        // The end lies at about 1.7333345 s and frame 104 at 1.7333333 s, roughly a millionth of a
        // second earlier. The sequence must finish the move and run the callback before reporting
        // its own completion, or one of them would be lost.
        var sequence = Tweens.Sequence().Insert(0.7333344527249337, move).AppendCallback(() => calls.Add("callback"));
        sequence.OnComplete(() => calls.Add("sequence"));

        mF.Step(104);

        Assert.Equal(["move", "callback", "sequence"], calls);
        Assert.Equal(600, X);
    }

    /// <summary>
    /// All three ways of waiting must behave alike: 30 frames of delay, then 60 frames of movement,
    /// ending at frame 90.
    /// </summary>
    [Theory]
    [InlineData("delay")]
    [InlineData("interval")]
    [InlineData("delay in sequence")]
    public void ADelayedTweenStartsFromWhereItsNodeIsWhenTheDelayEnds(string how)
    {
        var move = MoveX(mNode, 600, 1);
        var handle = how switch
        {
            "delay" => move.SetDelay(0.5f),
            "interval" => Tweens.Sequence().AppendInterval(0.5).Append(move),
            _ => Tweens.Sequence().Append(move.SetDelay(0.5f)),
        };

        mF.Step(10);
        // The node is moved during the wait, so the tween has to read its start when the delay
        // ends. Halfway it is then at 200 + 400 / 2 = 400; a start read at creation would give
        // 300.
        mNode.LocalPosition = new Vector3(200, 0, 0);
        mF.Step(20);
        Assert.Equal(200, X, 0.05f);
        mF.Step(30);
        Assert.Equal(400, X, 0.05f);
        mF.Step(29);
        Assert.False(handle.IsComplete);
        mF.Step();
        Assert.True(handle.IsComplete);
        Assert.Equal(600, X);
    }

    /// <summary>
    /// Quadratic out is 1 - (1 - t)², so 0.25 gives 1 - 0.5625 = 0.4375. The sine ease is (1 -
    /// cos(πt)) / 2, so 0.25 gives 0.1464466. The last row shows that t is clamped: 1.5 would
    /// otherwise give 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.8f, 0.8f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.75f, 0.8535534f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.InOutSine, 1f, 1f)]
    [InlineData(Ease.OutQuad, 1.5f, 1f)]
    public void EasesFollowTheirCurves(Ease ease, float t, float share) =>
        Assert.Equal(share, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(null, 43.75f)]
    [InlineData(Ease.Linear, 25f)]
    [InlineData(Ease.OutQuad, 43.75f)]
    [InlineData(Ease.InOutSine, 14.64466f)]
    public void AFloatTweenFollowsItsEaseAndQuadraticOutIsTheDefault(Ease? ease, float atQuarter)
    {
        var values = new List<float>();
        var tween = Tweens.Float(0, 100, 1, values.Add);
        // The null case leaves the ease unset and must match the quadratic out row.
        if (ease.HasValue) tween.SetEase(ease.Value);

        mF.Step(15);
        Assert.Equal(atQuarter, values[^1], 0.01f);
        mF.Step(45);

        // One value per frame, the final one included: the setter gets no extra call at the start
        // or on completion.
        Assert.Equal(60, values.Count);
        Assert.Equal(100, values[^1]);
        Assert.Equal(ease ?? Ease.OutQuad, tween.Ease);
    }

    [Fact]
    public void AFloatTweenReadsItsStartWhenItBegins()
    {
        float value = 10;
        int updates = 0;
        var tween = Tweens.To(() => value, v => value = v, 50, 0.5f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        // Changed after the tween is made but before its first frame. Halfway from 30 to 50 is 40;
        // a start read at creation would give 30.
        value = 30;

        mF.Step(15);
        Assert.Equal(40, value, 0.05f);
        mF.Step(15);
        Assert.Equal(50, value);
        Assert.Equal(30, updates);
        Assert.Equal(50, ((FloatTween)tween).Value);
    }

    /// <summary>
    /// The angle is not wrapped or sent the short way round: 350 to 10 goes back through 340
    /// degrees. From 720 the first update is already at 714, so turn 2 is not among those visited.
    /// </summary>
    [Theory]
    [InlineData(0f, 7 * 360 + 30f, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(720f, 0f, new[] { 1, 0 })]
    [InlineData(350f, 10f, new[] { 0 })]
    public void ARotationTurnsLinearlyToAnAbsoluteAngleThroughEveryTurnOnTheWay(float from, float to, int[] turnsVisited)
    {
        mNode.LocalRotationZ = from;
        var angles = new List<float>();
        mNode.RotateZTo(to, 2).SetEase(Ease.Linear).OnUpdate(() => angles.Add(mNode.LocalRotationZ));

        // Two seconds take 120 frames; the ten beyond them must add no update.
        mF.Step(130);

        Assert.Equal(to, mNode.LocalRotationZ);
        Assert.Equal(120, angles.Count);
        float step = (to - from) / 120;
        // Putting the start in front pairs each angle with the one before it, so the first step is
        // checked too. For 0 to 2550 degrees each step is 21.25.
        Assert.All(angles.Prepend(from).Zip(angles, (a, b) => b - a), d => Assert.Equal(step, d, 0.01f));
        Assert.Equal(turnsVisited, angles.Select(a => (int)Math.Floor(a / 360)).Distinct());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void KillingStopsATweenAndCompletesItOnlyWhenAsked(bool inSequence, bool complete)
    {
        var completions = new List<string>();
        var move = MoveX(mNode, 600, 1).OnComplete(() => completions.Add("move"));
        var handle = inSequence ? Tweens.Sequence().Append(move).OnComplete(() => completions.Add("sequence")) : move;

        mF.Step(30);
        handle.Kill(complete);
        mF.Step(60);
        // Playing a killed tween must not revive it, so the position and the completions stay as
        // the kill left them.
        handle.Play();
        mF.Step(60);

        // Completing through a kill reports the inner move before the sequence that holds it.
        string[] expected = !complete ? [] : inSequence ? ["move", "sequence"] : ["move"];
        Assert.Equal(expected, completions);
        Assert.Equal(complete ? 600 : 300, X, 0.05f);
        Assert.True(handle.IsKilled);
        Assert.Equal(complete, handle.IsComplete);
        Assert.False(handle.IsPlaying);
        Assert.False(handle.IsActive);
        Assert.Equal(0, mF.World.Tweens.Count);
    }

    [Fact]
    public void ATweenOfADestroyedNodeEndsWithoutCompleting()
    {
        int completions = 0;
        var move = MoveX(mNode, 600, 1).OnComplete(() => completions++);
        var other = mF.Node("other");
        // This tween on another node shows that destroying the first node ends its own tweens and
        // leaves the rest running.
        var kept = MoveX(other, 600, 1);

        mF.Step(10);
        mNode.Destroy();
        mF.Step(100);

        Assert.True(move.IsKilled);
        Assert.Equal(0, completions);
        Assert.True(kept.IsComplete);
        Assert.Empty(mF.Log.Errors);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        var other = mF.Node("other");
        // The callback throws at frame 30, when the other move is half done. That move must still
        // end at frame 60, and the exception's message must reach the error log.
        Tweens.Float(0, 1, 0.5f, _ => { }).OnComplete(() => throw new InvalidOperationException("callback broke"));
        var kept = MoveX(other, 600, 1);
        mNode.Destroy();

        mF.Step(30);
        Assert.True(mNode.IsDestroyed);
        mF.Step(30);

        Assert.True(kept.IsComplete);
        Assert.Contains(mF.Log.Errors, e => e.Contains("callback broke"));
    }

    [Fact]
    public void RunningTweensMayBeMovedIntoASequenceByACallback()
    {
        var other = mF.Node("other");
        var first = MoveX(other, 100, 1);
        var second = mNode.ScaleTo(2, 1);
        Sequence? sequence = null;
        // This runs at frame 15, in the middle of the world's tween update, and takes two running
        // tweens into a new sequence. The tween made after it must still get its updates.
        Tweens.Float(0, 1, 0.25f, _ => { }).OnComplete(() => sequence = Tweens.Sequence().Append(first).Append(second));
        var last = mNode.LocalMoveYTo(50, 0.5f);

        // The sequence counts from the frame after its creation and plays two one-second tweens in
        // a row, so it ends at frame 15 + 120.
        mF.Step(15 + 120);

        Assert.Empty(mF.Log.Errors);
        Assert.True(sequence!.IsComplete);
        Assert.True(last.IsComplete);
        Assert.Equal(100, other.LocalPosition.X);
        Assert.Equal(new Vector3(2), mNode.LocalScale);
    }

    [Fact]
    public void KillTweensOfKillsOnlyTheTweensOfThatNode()
    {
        var other = mF.Node("other");
        var mine = MoveX(mNode, 600, 1);
        var alsoMine = mNode.ScaleTo(2, 1);
        var theirs = MoveX(other, 600, 1);

        mF.Step(10);
        mF.World.Tweens.KillTweensOf(mNode);
        // Frame 70 is past the 60 frames the surviving move needs.
        mF.Step(60);

        Assert.True(mine.IsKilled);
        Assert.True(alsoMine.IsKilled);
        Assert.True(theirs.IsComplete);
    }

    [Theory]
    [InlineData("local move")]
    [InlineData("local move keeps z")]
    [InlineData("world move")]
    [InlineData("local y")]
    [InlineData("uniform scale")]
    [InlineData("scale")]
    [InlineData("scale x")]
    [InlineData("scale y")]
    public void EachNodeTweenEndsExactlyOnItsTarget(string kind)
    {
        var parent = mF.Node("parent", x: 100, y: 100);
        // The scaled and shifted parent makes local and world positions differ: world (300, 0) is
        // local (100, -50) under it.
        parent.LocalScale = new Vector3(2, 2, 1);
        var node = mF.Node("node", parent, x: 10, y: 10);
        // A z other than zero exposes a tween that resets the axes it was not asked to move.
        node.LocalPosition = node.LocalPosition with { Z = 7 };

        Action check = kind switch
        {
            "local move" => Expect(node.LocalMoveTo(new Vector3(50, -20, 3), 0.5f), () => node.LocalPosition, new(50, -20, 3)),
            "local move keeps z" => Expect(node.LocalMoveTo(new Vector2(50, -20), 0.5f), () => node.LocalPosition, new(50, -20, 7)),
            "world move" => Expect(node.MoveTo(new Vector3(300, 0, 7), 0.5f), () => node.Position, new(300, 0, 7)),
            "local y" => Expect(node.LocalMoveYTo(80, 0.5f), () => node.LocalPosition, new(10, 80, 7)),
            "uniform scale" => Expect(node.ScaleTo(3, 0.5f), () => node.LocalScale, new(3, 3, 3)),
            "scale" => Expect(node.ScaleTo(new Vector3(2, 4, 1), 0.5f), () => node.LocalScale, new(2, 4, 1)),
            "scale x" => Expect(node.ScaleXTo(5, 0.5f), () => node.LocalScale, new(5, 1, 1)),
            _ => Expect(node.ScaleYTo(5, 0.5f), () => node.LocalScale, new(1, 5, 1)),
        };
        check();
    }

    /// <summary>
    /// The tween already exists when this is called, but no frame passes until the returned check
    /// runs. Halfway the value must differ from the target, which rules out a jump; the small
    /// tolerance allows for rounding in the world position.
    /// </summary>
    private Action Expect(Tween tween, Func<Vector3> read, Vector3 target) => () =>
    {
        mF.Step(15);
        Assert.NotEqual(target, read());
        mF.Step(15);
        Assert.True(tween.IsComplete);
        Assert.True(Vector3.Distance(target, read()) < 1e-3f, $"expected {target}, got {read()}");
    };
}
