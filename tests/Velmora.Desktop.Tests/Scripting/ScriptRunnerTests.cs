/*
 * Plays small scripts against a TestScene and checks what they did to the world. Most tests build
 * nodes, hand the script to scene.Play and then read the runner's Failure, the click counters or
 * the world's time and quit flag. The wait-for test calls BeforeFrame and Host.Step itself, in
 * that order for each frame, because it has to add a node between frames. A failing line ends the
 * script and leaves its reason in Failure, which stays null otherwise.
 */
using System.Numerics;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests.Scripting;

public class ScriptRunnerTests
{
    [Fact]
    public void TapPressesAtCanvasPointsFromTheTopLeft()
    {
        var scene = new TestScene();
        var topLeft = TestScene.CountClicks(scene.AddButton("TopLeft", 100, 100));
        var bottomRight = TestScene.CountClicks(scene.AddButton("BottomRight", 980, 1820));

        // The second and third taps both land on BottomRight, 10 units apart, which makes its
        // count 2. The last one hits the middle of the canvas, where there is no button, and must
        // neither click nor fail.
        var runner = scene.Play("tap 100 100\ntap 980 1820\ntap 990 1830\ntap 540 960\nquit");

        Assert.Null(runner.Failure);
        Assert.Equal(1, topLeft());
        Assert.Equal(2, bottomRight());
    }

    [Fact]
    public void ClickPressesTheTopmostActiveNodeOfThatName()
    {
        var scene = new TestScene();
        var below = TestScene.CountClicks(scene.AddButton("BtnOk", 300, 300));
        var above = TestScene.CountClicks(scene.AddButton("BtnOk", 700, 900));
        // Added last, this button would be the topmost of the three if inactive nodes were
        // counted.
        var hidden = scene.AddButton("BtnOk", 500, 1500);
        var hiddenClicks = TestScene.CountClicks(hidden);
        hidden.Node.SetActive(false);

        var runner = scene.Play("click BtnOk\nquit");

        Assert.Null(runner.Failure);
        Assert.Equal((0, 1, 0), (below(), above(), hiddenClicks()));
    }

    [Fact]
    public void ClickUsesTheDrawingOrderOfANodesFirstGraphicBelowIt()
    {
        var scene = new TestScene();
        // Two containers without graphics of their own; the second one's child is drawn last.
        var first = new Node(scene.World, "Panel") { Size = new Vector2(200, 200), Position = new Vector3(-300, 0, 0) };
        var second = new Node(scene.World, "Panel") { Size = new Vector2(200, 200), Position = new Vector3(300, 0, 0) };
        // Canvas x 240 and 840 are 540 - 300 and 540 + 300, so each button sits in the middle of
        // its own panel, where a click on that panel lands.
        var firstClicks = TestScene.CountClicks(scene.AddButton("Inner", 240, 960, parent: first));
        var secondClicks = TestScene.CountClicks(scene.AddButton("Inner", 840, 960, parent: second));

        Assert.Same(second, ScriptRunner.FindTopmost(scene.World, "Panel"));
        scene.Play("click Panel");
        Assert.Equal((0, 1), (firstClicks(), secondClicks()));
    }

    [Fact]
    public void ClickOnAMissingNodeFailsNamingTheLine()
    {
        var scene = new TestScene();
        scene.AddButton("BtnOk", 300, 300);

        var runner = scene.Play("wait 0.1\nclick BtnGone\nquit");

        Assert.Equal("script line 2 \"click BtnGone\": no active node named \"BtnGone\"", runner.Failure);
        Assert.False(scene.World.QuitRequested);
    }

    /// <summary>
    /// A null failure means the line passes. The words may be any part of a text, as "还差" is of
    /// "还差99.70元", and see-no quotes the whole text it found. The text of an inactive node does not
    /// count as on screen.
    /// </summary>
    [Theory]
    [InlineData("see 还差", null)]
    [InlineData("see-no 已满", null)]
    [InlineData("see 已满", "script line 1 \"see 已满\": no text on screen holds \"已满\"")]
    [InlineData("see-no 99.70", "script line 1 \"see-no 99.70\": the screen shows \"还差99.70元\"")]
    [InlineData("see 隐藏", "script line 1 \"see 隐藏\": no text on screen holds \"隐藏\"")]
    public void SeeLooksForTheWordsInTheTextsOnScreen(string line, string? failure)
    {
        var scene = new TestScene();
        new Node(scene.World, "Desc").AddComponent<Text>().Value = "还差99.70元";
        var hidden = new Node(scene.World, "Hidden");
        hidden.AddComponent<Text>().Value = "隐藏的字";
        hidden.SetActive(false);

        var runner = scene.Play(line + "\nquit");

        Assert.Equal(failure, runner.Failure);
    }

    [Fact]
    public void WaitForWaitsUntilTheNodeComesAndFailsAfterItsSecondsOfRealTime()
    {
        var scene = new TestScene();
        // The runner is built by hand here, so nothing steps the world except the loop below.
        var runner = new ScriptRunner(ScriptParser.Parse("wait-for Late 0.05\nquit"), scene.World);
        for (int frame = 0; frame < 3; frame++)
        {
            runner.BeforeFrame();
            scene.Host.Step();
        }
        Assert.Null(runner.Failure);
        scene.AddButton("Late", 100, 100);
        // One BeforeFrame is enough to end the wait and go on to quit, as both happen before the
        // next Step.
        runner.BeforeFrame();
        Assert.True(runner.IsFinished);

        var never = new ScriptRunner(ScriptParser.Parse("wait-for Never 0.05\nquit"), scene.World);
        // The stopwatch bounds the loop: a wait that never gives up ends in a failed assertion
        // after 5 s, not in a hang.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (never.Failure == null && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            never.BeforeFrame();
            scene.Host.Step();
        }
        Assert.Equal("script line 1 \"wait-for Never 0.05\": no active node named \"Never\" within 0.05 s", never.Failure);
    }

    [Fact]
    public void StillWithoutABoardFailsNamingTheLine()
    {
        var scene = new TestScene();
        var runner = scene.Play("still 1\nquit");
        Assert.Equal("script line 1 \"still 1\": there is no board on screen", runner.Failure);
    }

    [Fact]
    public void WaitsAreGameTime()
    {
        var scene = new TestScene();
        // With 0.1 s frames the first wait takes 5 frames and the second 13 (12.5 rounded up), 18
        // in all, which gives the 1.8 s below. The tolerance takes up the float rounding of the
        // summed frames.
        scene.Host.FrameSeconds = 0.1f;

        scene.Play("wait 0.5\nwait 1.25\nquit");

        // Two frames of 0.1 s cannot hit 1.25 exactly: the wait ends at the first frame past it.
        Assert.InRange(scene.World.Time, 1.8 - 1e-4, 1.8 + 1e-4);
    }

    [Fact]
    public void DragMovesThePressedNodeOverTheGivenTimeAndReleasesAtTheEnd()
    {
        var scene = new TestScene();
        // The surface covers the full canvas, so the pointer stays over the same node from start
        // to end.
        var node = new Node(scene.World, "Surface") { Size = new Vector2(1080, 1920) };
        node.AddComponent<Image>();
        var trigger = node.AddComponent<EventTrigger>();
        var moves = new List<Vector2>();
        Vector2? releasedAt = null;
        // Positions are turned into world coordinates, whose origin is the middle of the canvas:
        // the end point (940, 960) becomes (940 - 540, 960 - 960) = (400, 0).
        trigger.Triggers.Add(new(EventTriggerType.Drag, d => moves.Add(scene.World.Camera.ScreenToWorld(d.Position))));
        trigger.Triggers.Add(new(EventTriggerType.PointerUp, d => releasedAt = scene.World.Camera.ScreenToWorld(d.Position)));

        scene.Play("drag 140 960 940 960 0.5\nquit");

        // Half a second has to give 25 to 32 Drag events, so a pointer that jumps to its end in
        // one frame fails here.
        Assert.InRange(moves.Count, 25, 32);
        Assert.True(moves.Zip(moves.Skip(1)).All(p => p.Second.X > p.First.X), "the pointer moves steadily one way");
        Assert.Equal(new Vector2(400, 0), releasedAt);
    }

    [Fact]
    public void KeyPressesAndReleasesInOneFrame()
    {
        var scene = new TestScene();
        var seen = new List<(bool Pressed, bool Held)>();
        var probe = new Node(scene.World, "Probe").AddComponent<KeyProbe>();
        probe.Seen = seen;

        scene.Play("key SPACE\nwait 0.1\nquit");

        // Pressed but not held is what a frame sees when the key goes down and up within it. The
        // wait after the key gives later frames a chance to show a second press, which the next
        // assertion rules out.
        Assert.Contains((true, false), seen);
        Assert.Single(seen, s => s.Pressed);
    }

    [Fact]
    public void ShotsWaitForTheDrawnFrameAndAreSkippedHeadless()
    {
        var scene = new TestScene();
        var shots = new List<(string Path, int Frame)>();

        // The callback stands in for the screenshot and notes the frame it was called in. The
        // second scene is played without one: its shot must be passed over without a failure.
        scene.Play("wait 0.5\nshot out/a.png\nshot b.png", path => shots.Add((path, scene.World.FrameCount)));
        var headless = new TestScene().Play("shot a.png\nquit");

        Assert.Equal(new[] { Path.GetFullPath("out/a.png"), Path.GetFullPath("b.png") }, shots.Select(s => s.Path));
        Assert.True(shots[1].Frame > shots[0].Frame, "each shot has a frame of its own");
        Assert.Null(headless.Failure);
    }

    /// <summary>
    /// The rows are a quit with lines after it, an end without quit, and an empty script. Had the
    /// wait of 100 s run, the world's time would be far past the limit of 1.
    /// </summary>
    [Theory]
    [InlineData("wait 0.2\nquit\nwait 100")]
    [InlineData("wait 0.2")]
    [InlineData("")]
    public void TheScriptQuitsAtQuitOrAtItsEnd(string script)
    {
        var scene = new TestScene();

        var runner = scene.Play(script);

        Assert.True(scene.World.QuitRequested);
        Assert.True(runner.IsFinished);
        Assert.True(scene.World.Time < 1, "lines after quit do not run");
    }

    /// <summary>
    /// Samples the space key once per Update, so it sees the input just as a component of the game
    /// does in that frame.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        /// <summary>
        /// The test puts its own list here to read the samples after the script has ended.
        /// </summary>
        public List<(bool, bool)> Seen { get; set; } = new();

        protected override void Update(float deltaTime) => Seen.Add((World.Input.WasPressed(Key.Space), World.Input.IsHeld(Key.Space)));
    }
}
