/*
 * Checks how pointer and key input reaches nodes: which node a press hits, who gets the drag,
 * release, click and hover that follow, and what the per-frame key queries answer. Calls on the
 * input system only queue events; the next step hands them out, before the update hooks run.
 * Logged nodes write the events they receive to mJournal, with positions in screen pixels. World
 * point (0, 0) is the middle of the screen, pixel (540, 960).
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Input;

/// <summary>Raycasting by drawing order, bubbling, drag and release, click counts and keys.</summary>
public class InputSystemTests
{
    private readonly EngineFixture mF = new();
    private readonly List<string> mJournal = new();

    private InputSystem Input => mF.World.Input;

    /// <summary>An image node whose pointer events are written to the journal under its name.</summary>
    private Node Logged(string name, Node? parent = null, float x = 0, float y = 0, float width = 100, float height = 100)
    {
        var node = mF.ImageNode(name, parent, x, y, width, height);
        node.AddComponent(new PointerLog { Journal = mJournal });
        return node;
    }

    /// <summary>
    /// The tap queues a press and a release; without the step no handler would have run yet.
    /// </summary>
    private void TapAndStep(float x, float y)
    {
        Input.Tap(mF.Screen(x, y));
        mF.Step();
    }

    /// <summary>
    /// Inside the back node's square the cases probe the front node, a bare spot, an image that is
    /// no raycast target, an inactive node, and a point just above the front node. At (500, 500)
    /// there is nothing to hit, so no event arrives. The label is drawn last over the front node
    /// but lets the press through.
    /// </summary>
    [Theory]
    [InlineData(100, 0, "front")]
    [InlineData(0, 150, "back")]
    [InlineData(-100, 0, "back")]
    [InlineData(0, -150, "back")]
    [InlineData(100, 150, "back")]
    [InlineData(500, 500, null)]
    public void ThePressGoesToTheTopmostRaycastTargetInDrawingOrder(float x, float y, string? expected)
    {
        Logged("back", width: 400, height: 400);
        Logged("front", x: 100, width: 200, height: 200);
        Logged("glass", x: -100, width: 200, height: 200).GetComponent<Image>()!.RaycastTarget = false;
        Logged("hidden", y: -150, width: 200, height: 100).SetActive(false);
        var label = mF.Node("label", x: 100, width: 200, height: 200);
        label.AddComponent<Text>().Value = "标签";

        TapAndStep(x, y);

        string[] events = expected == null ? [] : [$"{expected}.down", $"{expected}.up", $"{expected}.click×1"];
        // Cuts the pixel position off, since this test is about who was hit; click lines have
        // none.
        Assert.Equal(events,
            mJournal.Select(l => l.Split('@')[0]));
        Assert.Equal(expected, Input.RaycastTop(mF.Screen(x, y))?.Node.Name);
    }

    /// <summary>
    /// The popup is made before the board, so by plain sibling order the board and its block lie
    /// over it. Overriding with order 1 lifts the popup and its children above them.
    /// </summary>
    [Theory]
    [InlineData(true, "popup body")]
    [InlineData(false, "block")]
    public void ACanvasWithOverrideSortingTakesPressesOverLaterSiblings(bool overrideSorting, string expected)
    {
        var popup = mF.Node("popup");
        var canvas = popup.AddComponent<Canvas>();
        canvas.OverrideSorting = overrideSorting;
        canvas.SortingOrder = 1;
        Logged("popup body", popup, width: 300, height: 300);
        var board = Logged("board", width: 600, height: 600);
        Logged("block", board);

        TapAndStep(0, 0);

        Assert.Equal($"{expected}.down", mJournal[0].Split('@')[0]);
    }

    /// <summary>
    /// A working button keeps the press, and the board's trigger hears nothing. A button that is
    /// not interactable counts as no handler, so the press and the release climb to the board.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "block.click" })]
    [InlineData(false, new[] { "board.down", "board.up" })]
    public void ANonInteractableButtonLetsThePressBubbleToAnAncestorsEventTrigger(bool interactable, string[] expected)
    {
        var board = mF.ImageNode("board", width: 600, height: 600);
        board.AddComponent<EventTrigger>().Triggers.AddRange([
            new(EventTriggerType.PointerDown, _ => mJournal.Add("board.down")),
            new(EventTriggerType.PointerUp, _ => mJournal.Add("board.up")),
        ]);
        var block = mF.ImageNode("block", board, x: 100, y: 100);
        var button = block.AddComponent<Button>();
        button.Interactable = interactable;
        button.AddListener(() => mJournal.Add("block.click"));

        TapAndStep(100, 100);
        Assert.Equal(expected, mJournal);

        // Clicking it by hand obeys the same rule.
        mJournal.Clear();
        button.Click();
        Assert.Equal(interactable ? ["block.click"] : Array.Empty<string>(), mJournal);
    }

    /// <summary>
    /// The pressed node keeps the pointer until the release. From pixel 340 the moves give deltas
    /// of 50 and 350, and a release over the other node still goes to the first one, without a
    /// click. In the second case the release itself is 400 pixels away from the last move, so a
    /// drag comes before it, and a click follows because the pointer is back on the node.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "a.down@340,960", "a.drag50,0", "a.drag350,0", "a.up@740,960" })]
    [InlineData(true, new[] { "a.down@340,960", "a.drag50,0", "a.drag350,0", "a.drag-400,0", "a.up@340,960", "a.click×1" })]
    public void DragAndReleaseGoToThePressedNode(bool comeBack, string[] expected)
    {
        Logged("a", x: -200);
        Logged("b", x: 200);

        Input.PointerDown(mF.Screen(-200, 0));
        mF.Step();
        Input.PointerMove(mF.Screen(-150, 0));
        Input.PointerMove(mF.Screen(200, 0));
        mF.Step();
        Assert.True(Input.IsPointerDown);
        Input.PointerUp(mF.Screen(comeBack ? -200 : 200, 0));
        mF.Step();

        Assert.Equal(expected, mJournal);
        Assert.False(Input.IsPointerDown);
        Assert.Equal(mF.Screen(comeBack ? -200 : 200, 0), Input.PointerPosition);
    }

    [Fact]
    public void AButtonLeftWhilePressedIsNotClicked()
    {
        var button = mF.ImageNode("button").AddComponent<Button>();
        button.AddListener(() => mJournal.Add("click"));
        var pressed = new List<Button>();
        Action<Button> onPress = pressed.Add;
        // The event is static and shared by all buttons, so the handler has to come off again even
        // when a check fails, or it would go on hearing other tests.
        Button.AnyPressed += onPress;
        try
        {
            Input.PointerDown(mF.Screen(0, 0));
            mF.Step();
            Assert.True(button.IsPressed);
            Input.PointerMove(mF.Screen(300, 0));
            mF.Step();
            // Leaving the button's rectangle ends its pressed state while the pointer is still
            // down.
            Assert.False(button.IsPressed);
            Input.PointerUp(mF.Screen(300, 0));
            mF.Step();
        }
        finally
        {
            Button.AnyPressed -= onPress;
        }

        Assert.Empty(mJournal);
        Assert.Equal([button], pressed);
    }

    /// <summary>
    /// The two taps lie framesBetween frames apart. 17 frames (0.283 s) still make a double click
    /// and 19 (0.317 s) do not, so the limit lies between them. A click on another node starts
    /// again at one.
    /// </summary>
    [Theory]
    [InlineData(10, true, 2)]
    [InlineData(17, true, 2)]
    [InlineData(19, true, 1)]
    [InlineData(60, true, 1)]
    [InlineData(10, false, 1)]
    public void ASecondClickWithinTheDoubleClickTimeCountsTwo(int framesBetween, bool sameNode, int expectedCount)
    {
        Logged("a", x: -200);
        Logged("b", x: 200);

        TapAndStep(-200, 0);
        // One less, because the second TapAndStep runs a frame of its own.
        mF.Step(framesBetween - 1);
        TapAndStep(sameNode ? -200 : 200, 0);

        Assert.Equal(["a.click×1", $"{(sameNode ? "a" : "b")}.click×{expectedCount}"], mJournal.Where(l => l.Contains("click")));
    }

    [Fact]
    public void AKeyIsPressedInTheFrameItWentDownAndHeldUntilItGoesUp()
    {
        var seen = new List<string>();
        mF.Node("listener").AddComponent(new Probe
        {
            OnUpdate = _ => seen.Add($"{Input.WasPressed(Key.Space)}/{Input.IsHeld(Key.Space)}"),
        });

        Input.KeyDown(Key.Space);
        mF.Step(2);
        Input.KeyUp(Key.Space);
        mF.Step();

        // In the frame that handles the release, IsHeld is already false.
        Assert.Equal(["True/True", "False/True", "False/False"], seen);
    }

    /// <summary>
    /// Presses are counted, not read from the key's state at the end: two quick strokes give 2
    /// although the key is up again. The counts are back to zero in the next frame, and two taps in
    /// one frame still make a double click.
    /// </summary>
    [Fact]
    public void EveryPressOfAFrameCountsEvenWhenReleasedInTheSameFrame()
    {
        var seen = new List<string>();
        mF.Node("listener").AddComponent(new Probe
        {
            OnUpdate = _ => seen.Add($"{Input.Presses(Key.Down)}/{Input.IsHeld(Key.Down)}/{Input.AnyKeyPressed}/{Input.PointerPressed}"),
        });
        Logged("button");

        Input.KeyDown(Key.Down);
        Input.KeyUp(Key.Down);
        Input.KeyDown(Key.Down);
        Input.KeyUp(Key.Down);
        Input.Tap(mF.Screen(0, 0));
        Input.Tap(mF.Screen(0, 0));
        mF.Step(2);

        Assert.Equal(["2/False/True/True", "0/False/False/False"], seen);
        Assert.Equal(["button.click×1", "button.click×2"], mJournal.Where(l => l.Contains("click")));
    }

    /// <summary>
    /// The press handler throws, yet the release queued behind it is delivered and the error ends
    /// up in the log.
    /// </summary>
    [Fact]
    public void AFailingHandlerIsLoggedAndLaterEventsStillArrive()
    {
        var node = mF.ImageNode("node");
        node.AddComponent<EventTrigger>().Triggers.AddRange([
            new(EventTriggerType.PointerDown, _ => throw new InvalidOperationException("handler broke")),
            new(EventTriggerType.PointerUp, _ => mJournal.Add("up")),
        ]);

        TapAndStep(0, 0);

        Assert.Equal(["up"], mJournal);
        Assert.Contains(mF.Log.Errors, e => e.Contains("handler broke"));
    }

    /// <summary>
    /// Every move over a node repeats its hover, and moving from one handler to another ends the
    /// first hover before the next begins. A press ends the hover too; from then on moves are
    /// drags. All of it is handed out in one frame, in the order queued.
    /// </summary>
    [Fact]
    public void AMoveWithNoButtonHeldHoversTheHandlerUnderThePointerAndEndsWhenItLeavesOrPresses()
    {
        var back = Logged("back", width: 400, height: 400);
        // This image has no pointer handler of its own, but it is the node that is hit at (100,
        // 0).
        var child = mF.ImageNode("child", back, x: 100, width: 100, height: 100);
        Logged("side", x: 400, width: 200, height: 200);

        // Over the child the move bubbles up to its parent's handler; no drag, no press.
        Input.PointerMove(mF.Screen(100, 0));
        Input.PointerMove(mF.Screen(0, 0));
        Input.PointerMove(mF.Screen(400, 0));
        Input.PointerMove(mF.Screen(900, 900));
        Input.PointerMove(mF.Screen(0, 0));
        Input.PointerDown(mF.Screen(0, 0));
        Input.PointerMove(mF.Screen(10, 0));
        Input.PointerUp(mF.Screen(10, 0));
        mF.Step();

        Assert.Equal(
        [
            "back.hover", "back.hover", "back.hoverEnd", "side.hover", "side.hoverEnd", "back.hover", "back.hoverEnd",
            "back.down", "back.drag10,0", "back.up", "back.click×1",
        ], mJournal.Select(l => l.Split('@')[0]));
        Assert.NotNull(child);
    }

    /// <summary>
    /// Writes one line for each event it gets, under the name of its node. Down, up and hover lines
    /// carry the position after an "@", drag lines the delta and click lines the count, so tests
    /// can cut at "@" without losing a delta or a count.
    /// </summary>
    private sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IPointerHoverHandler
    {
        public void OnPointerHover(PointerEventData data) => Journal.Add($"{Tag}.hover@{Pixels(data.Position)}");
        public void OnPointerHoverEnd(PointerEventData data) => Journal.Add($"{Tag}.hoverEnd@{Pixels(data.Position)}");

        public List<string> Journal { get; init; } = new();
        private string Tag => Node.Name;

        public void OnPointerDown(PointerEventData data) => Journal.Add($"{Tag}.down@{Pixels(data.Position)}");
        public void OnPointerUp(PointerEventData data) => Journal.Add($"{Tag}.up@{Pixels(data.Position)}");
        public void OnDrag(PointerEventData data) => Journal.Add($"{Tag}.drag{Pixels(data.Delta)}");
        public void OnPointerClick(PointerEventData data) => Journal.Add($"{Tag}.click×{data.ClickCount}");

        private static string Pixels(Vector2 v) => $"{v.X},{v.Y}";
    }
}
