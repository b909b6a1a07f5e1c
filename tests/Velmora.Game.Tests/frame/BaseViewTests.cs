/*
 * Checks how a view ties its child nodes to handler methods by name: a click on BtnStart reaches
 * DoStart. The constructor builds a canvas with one node per case, adds the ClickView and steps a
 * frame. The tests then look nodes up through the view, click them and compare its Calls list,
 * which keeps the handlers' calls in order.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Frame;

public class BaseViewTests
{
    private readonly GameFixture mGame = new();
    private readonly ClickView mView;

    public BaseViewTests()
    {
        var root = new Node("ClickView", mGame.Canvas) { Size = new Vector2(1080, 1920) };
        Box("BtnStart", root, new Vector2(-300, 0));
        // This node brings its own Button, while BtnStart has none, so the two ways of handling
        // clicks can be compared.
        var withButton = Box("BtnOther", root, new Vector2(300, 0));
        withButton.AddComponent<Button>();
        Box("Btn", root, new Vector2(0, 500));
        Box("MyBtnStart", root, new Vector2(0, -500));
        Box("BtnNothing", root, new Vector2(0, 800));
        Box("twice", root, new Vector2(0, -800)).AddComponent<Marker>().Tag = "first";
        Box("twice", root, new Vector2(300, -800)).AddComponent<Marker>().Tag = "second";
        // The view goes on last, when the nodes it looks up by name are already in place.
        mView = root.AddComponent<ClickView>();
        mGame.Step();
    }

    /// <summary>
    /// Boxes are 120 units wide and the constructor places them at least 300 apart, so a click at
    /// one centre cannot land on another.
    /// </summary>
    private static Node Box(string name, Node parent, Vector2 at)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(at, 0), Size = new Vector2(120, 120) };
        n.AddComponent<Image>();
        return n;
    }

    private Node Named(string name) => mView.getTransformWithName(name);

    [Fact]
    public void ANodeWithoutButtonGetsOneThatCallsItsHandlerOnSingleClicksOnly()
    {
        var start = Named("BtnStart");
        Assert.NotNull(start.GetComponent<ButtonEtx>());
        mGame.Click(start);
        // Two clicks with no time between them make one call; after a second has passed, the next
        // click counts again, which gives two entries in all.
        mGame.Click(start);
        Assert.Equal(["DoStart:BtnStart"], mView.Calls);
        mGame.Host.RunSeconds(1);
        mGame.Click(start);
        Assert.Equal(["DoStart:BtnStart", "DoStart:BtnStart"], mView.Calls);
    }

    [Fact]
    public void ANodeWithAButtonCallsItsHandlerOnEveryClickWhileInteractable()
    {
        var other = Named("BtnOther");
        mGame.Click(other);
        mGame.Click(other);
        other.GetComponent<Button>()!.Interactable = false;
        mGame.Click(other);
        Assert.Equal(["DoOther", "DoOther"], mView.Calls);
    }

    /// <summary>
    /// Btn has nothing after the prefix, MyBtnStart does not begin with it, and BtnNothing would
    /// need a DoNothing that ClickView does not declare.
    /// </summary>
    [Theory]
    [InlineData("Btn")]
    [InlineData("MyBtnStart")]
    [InlineData("BtnNothing")]
    public void NodesWithoutAMatchingHandlerAreInert(string name)
    {
        mGame.Click(Named(name));
        Assert.Empty(mView.Calls);
    }

    [Fact]
    public void DuplicateNamesWarnOnceAndTheFirstWins()
    {
        // Two nodes share the name "twice", yet the lookup keeps the first and logs a single
        // warning. An unknown name throws, with the view's name at the end of the message.
        Assert.Equal(["There are objects with the same name in this panel"], mGame.Log.Warnings);
        Assert.Equal("first", Named("twice").GetComponent<Marker>()!.Tag);
        var e = Assert.Throws<InvalidOperationException>(() => Named("ghost"));
        Assert.Equal("There is no such object in this panel>>>>ClickView", e.Message);
    }

    [Fact]
    public void ARightClickRunsOnlyTheButtonsOwnHandling()
    {
        var etx = Named("BtnStart").GetComponent<ButtonEtx>()!;
        var screen = mGame.World.Camera.WorldToScreen(Named("BtnStart").Position);
        // Press and release happen at the button's screen point before the frame is stepped, so
        // the button must end up released and no handler called.
        mGame.World.Input.PointerDown(screen, PointerButton.Right);
        mGame.World.Input.PointerUp(screen, PointerButton.Right);
        mGame.Step();
        Assert.Empty(mView.Calls);
        Assert.False(etx.IsPressed);
    }

    private sealed class Marker : Component { public string Tag = ""; }

    private sealed class ClickView : BaseView<ClickView>
    {
        public List<string> Calls { get; } = new();
        public void DoStart(Node node) => Calls.Add("DoStart:" + node.Name);
        public void DoOther(Node node) => Calls.Add("DoOther");
        public override void OnStart() { }
        public override void OnResume() { }
        public override void OnPause() { }
        public override bool isCache() => false;
        public override LayerType GetLayerType() => LayerType.PANEL;
    }
}
