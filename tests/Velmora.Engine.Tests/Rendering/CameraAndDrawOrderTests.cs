/*
 * Checks that drawing and pressing agree on where things are and which of them is on top. The
 * first tests map points between a 1080 by 1920 canvas centred on the world's origin and windows
 * of other shapes. The later ones compare the world's draw list, and the ray cast that finds the
 * pressed graphic, with an expected order while the scene changes. Override gives a node a canvas
 * that sorts on its own, and AssertNear absorbs float rounding.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>The letterboxed camera between the reference canvas and window pixels, and the drawing order.</summary>
public class CameraAndDrawOrderTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly between two bars. For 1920 by 1080 that is min(1.78, 0.5625) = 0.5625, so the canvas
    /// is 607.5 wide and each side bar (1920 - 607.5) / 2 = 656.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    [InlineData(1080, 2400, 1f, 0f, 240f)]
    [InlineData(720, 1920, 2f / 3, 0f, 320f)]
    public void WorldAndScreenMapThroughTheLetterboxedCanvas(int width, int height, float scale, float left, float bottom)
    {
        var camera = new Camera(width, height);

        Assert.Equal(scale, camera.Scale, 5);
        AssertNear(new Vector2(left, bottom), camera.Offset);
        AssertNear(new Vector2(left, bottom), camera.WorldToScreen(new Vector2(-540, -960)));
        AssertNear(new Vector2(width - left, height - bottom), camera.WorldToScreen(new Vector2(540, 960)));
        AssertNear(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(Vector2.Zero));
        // Canvas coordinates grow downwards from the top left while screen y grows upwards, so
        // canvas (0, 0) lands at the high end of y.
        AssertNear(new Vector2(left, height - bottom), camera.CanvasTopLeftToScreen(0, 0));
        AssertNear(new Vector2(width - left, bottom), camera.CanvasTopLeftToScreen(1080, 1920));
        var point = new Vector2(-123.5f, 456.25f);
        AssertNear(point, camera.ScreenToWorld(camera.WorldToScreen(point)));
    }

    /// <summary>
    /// Each bar point lies outside the scaled canvas: x 100 is left of 656.25 in the wide window,
    /// and y 100 is below 240 in the tall one.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 100, 540)]
    [InlineData(1080, 2400, 540, 100)]
    public void PressesInALetterboxedWindowHitWhatIsDrawnThereAndNothingInTheBars(int width, int height, float barX, float barY)
    {
        var f = new EngineFixture(width, height);
        var hits = new List<string>();
        var background = f.ImageNode("background", width: Camera.ReferenceWidth, height: Camera.ReferenceHeight);
        var button = f.ImageNode("button", background, x: 300, y: -500, width: 160, height: 80).AddComponent<Button>();
        button.AddListener(() => hits.Add("button"));

        f.Host.Click(button.Node);
        f.Step();
        f.World.Input.Tap(new Vector2(barX, barY));
        f.Step();

        // One entry proves both halves: the click on the button arrived, and the tap in the bar
        // added nothing.
        Assert.Equal(["button"], hits);
        Assert.Null(f.World.Input.RaycastTop(new Vector2(barX, barY)));
        // A point 5 units inside the canvas corner must already hit the background, which fills
        // the whole canvas.
        Assert.Same(background, f.World.Input.RaycastTop(f.World.Camera.CanvasTopLeftToScreen(5, 5))?.Node);
    }

    /// <summary>
    /// The expected list falls into groups by order: -1 holds under, 0 holds bg, hud, muted child
    /// and plain, 5 holds panel and title, 10 holds toast. Within a group the hierarchy decides.
    /// </summary>
    [Fact]
    public void GraphicsDrawByTheNearestOverridingCanvasThenInHierarchyOrder()
    {
        var f = new EngineFixture();
        var ui = f.Node("ui");
        // Without OverrideSorting the 50 has no effect, so bg and hud stay in the group of order
        // 0.
        ui.AddComponent<Canvas>().SortingOrder = 50;
        f.ImageNode("bg", ui);
        var popup = f.Node("popup", ui);
        Override(popup, 5);
        var panel = f.ImageNode("panel", popup);
        var inner = f.Node("inner", panel);
        // The nearest overriding canvas wins over those further up: under sits inside popup's 5
        // yet is drawn first of all.
        Override(inner, -1);
        f.ImageNode("under", inner);
        f.Node("title", popup).AddComponent<Text>();
        f.ImageNode("hud", ui);
        f.ImageNode("off", ui).SetActive(false);
        f.ImageNode("disabled", ui).GetComponent<Image>()!.Enabled = false;
        var top = f.Node("top");
        Override(top, 10);
        f.ImageNode("toast", top);
        var muted = f.Node("muted");
        // A disabled canvas doesn't sort, so its child falls back to order 0 instead of drawing
        // last at 20.
        Override(muted, 20).Enabled = false;
        f.ImageNode("muted child", muted);
        f.ImageNode("plain");

        Assert.Equal(["under", "bg", "hud", "muted child", "plain", "panel", "title", "toast"],
            f.World.GetDrawList().Select(g => g.Node.Name));
    }

    [Fact]
    public void TheDrawingOrderFollowsEveryChangeOfTheSceneBetweenAsks()
    {
        var f = new EngineFixture();
        var ui = f.Node("ui");
        var a = f.ImageNode("a", ui);
        var b = f.ImageNode("b", ui);
        var pop = f.Node("pop");
        var canvas = Override(pop, 5);
        f.ImageNode("p", pop);
        // The changes add up, so each expected order rests on all the steps before it, and moving
        // or inserting a step changes the later ones.
        var steps = new (Action Change, string[] Order)[]
        {
            (() => { }, ["a", "b", "p"]),
            (() => a.SetAsLastSibling(), ["b", "a", "p"]),
            (() => canvas.SortingOrder = -1, ["p", "b", "a"]),
            (() => canvas.OverrideSorting = false, ["b", "a", "p"]),
            (() => b.GetComponent<Image>()!.Enabled = false, ["a", "p"]),
            (() => f.Node("late", ui).AddComponent<Image>(), ["a", "late", "p"]),
            (() => f.ImageNode("root"), ["a", "late", "p", "root"]),
            (() => ui.SetActive(false), ["p", "root"]),
            (() => { pop.Destroy(); f.Step(); }, ["root"]),
        };
        foreach (var (change, order) in steps)
        {
            change();
            // Asking after every step matters: a list kept from the previous ask and not renewed
            // by the change would fail here.
            Assert.Equal(order, f.World.GetDrawList().Select(g => g.Node.Name));
        }
    }

    [Fact]
    public void APressAfterAChangeHitsWhatTheDrawingOrderPutsOnTop()
    {
        // Overlapping rectangles under canvases of every kind; a press right after a change walks the
        // scene instead of the drawing order, and must find the same graphic at every point.
        var f = new EngineFixture();
        var ui = f.Node("ui");
        ui.AddComponent<Canvas>().SortingOrder = 50;
        f.ImageNode("bg", ui, width: 600, height: 600);
        var popup = f.Node("popup", ui);
        Override(popup, 5);
        var panel = f.ImageNode("panel", popup, x: 50, y: 50, width: 300, height: 300);
        var inner = f.Node("inner", panel);
        Override(inner, -1);
        f.ImageNode("under", inner, x: -100, width: 300, height: 100);
        // Drawn but not pressable, so both ways of searching have to look through it to what lies
        // beneath.
        f.ImageNode("glass", popup, x: 150, width: 100, height: 400).GetComponent<Image>()!.RaycastTarget = false;
        f.ImageNode("hud", ui, x: -200, y: -200, width: 200, height: 200);
        var top = f.Node("top");
        Override(top, 10);
        f.ImageNode("toast", top, y: 150, width: 400, height: 60);
        f.ImageNode("plain", x: 200, y: -100, width: 200, height: 200);
        var bump = f.Node("bump");
        var points = new List<Vector2>();
        // A grid of 17 by 17 points. Those at -320 and 320 lie beyond bg's edge at 300, so the
        // case where nothing is hit is compared as well.
        for (int x = -320; x <= 320; x += 40)
            for (int y = -320; y <= 320; y += 40)
                points.Add(new Vector2(x, y));
        var changes = new Action[]
        {
            () => { },
            () => panel.SetAsLastSibling(),
            () => top.GetComponent<Canvas>()!.SortingOrder = 4,
            () => popup.GetComponent<Canvas>()!.OverrideSorting = false,
            () => inner.SetActive(false),
        };
        foreach (var change in changes)
        {
            change();
            foreach (var point in points)
            {
                // bump carries no graphic, so toggling it leaves the expected result alone. The
                // ray cast has to come before GetDrawList, which would bring the order up to date
                // and leave the walk untested.
                bump.SetActive(!bump.ActiveSelf); // a change of the scene's shape: the order is stale
                var walked = f.World.RaycastTop(point)?.Node.Name;
                // Later entries are drawn over earlier ones, so the last pressable graphic
                // containing the point is the one on top.
                var drawn = f.World.GetDrawList().LastOrDefault(g => g.RaycastTarget && g.Contains(point))?.Node.Name;
                Assert.True(drawn == walked, $"at {point}: walked to {walked}, drawn on top {drawn}");
            }
        }
    }

    private static Canvas Override(Node node, int order)
    {
        var canvas = node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Compares by distance, since scales such as 2/3 have no exact float value.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
