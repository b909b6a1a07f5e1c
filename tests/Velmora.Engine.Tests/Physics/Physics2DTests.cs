/*
 * Builds one small scene in the constructor and asks the world's physics which collider a circle
 * touches, comparing the name of the node found. xUnit constructs the class anew for each case, so
 * a test may move, wake or destroy nodes without disturbing another. Expected values come from the
 * sizes and positions set in the constructor, so a change there shifts the numbers of the cases.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Overlap-circle queries against box and circle colliders on layers.</summary>
public class Physics2DTests
{
    private const int BlockLayer = 0;
    private const int CellLayer = 3;
    private readonly EngineFixture mF = new();

    public Physics2DTests()
    {
        Box("box", 0, 0, BlockLayer);
        var cell = mF.Node("cell", x: 300);
        cell.Layer = CellLayer;
        cell.AddComponent<CircleCollider2D>().Radius = 50;
        var scaled = mF.Node("scaled parent", x: -300);
        scaled.LocalScale = new Vector3(2, 2, 1);
        // World centre of this circle: parent scale 2 turns y 50 into 100 and the offset 10 into
        // 20, giving (-300, 120), and the radius 20 becomes 40.
        var inner = mF.Node("scaled", scaled, x: 0, y: 50);
        inner.Layer = CellLayer;
        var circle = inner.AddComponent<CircleCollider2D>();
        circle.Radius = 20;
        circle.Offset = new Vector2(0, 10);
        var sleeping = mF.Node("sleeping parent", x: 600);
        sleeping.SetActive(false);
        Box("inactive", 0, 0, BlockLayer, sleeping);
        Box("disabled", 0, 600, BlockLayer).GetComponent<BoxCollider2D>()!.Enabled = false;
    }

    private Node Box(string name, float x, float y, int layer, Node? parent = null)
    {
        var node = mF.Node(name, parent, x, y);
        node.Layer = layer;
        node.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
        return node;
    }

    private string? Hit(float x, float y, float radius, int mask = Physics2D.AllLayers) =>
        mF.World.Physics.OverlapCircle(new Vector2(x, y), radius, mask)?.Node.Name;

    /// <summary>
    /// Each edge has a pair of cases just inside and just outside. The box reaches 50 from its
    /// centre, so x 54 leaves a gap of 4 for radius 5 and x 56 a gap of 6. At the corner the
    /// distance is diagonal: (53, 53) is 4.24 away and hits, (54, 54) is 5.66 away and misses.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, Physics2D.AllLayers, "box")]
    [InlineData(54, 0, 5, Physics2D.AllLayers, "box")]
    [InlineData(56, 0, 5, Physics2D.AllLayers, null)]
    [InlineData(54, 54, 5, Physics2D.AllLayers, null)]
    [InlineData(53, 53, 5, Physics2D.AllLayers, "box")]
    [InlineData(300, 0, 1, 1 << CellLayer, "cell")]
    [InlineData(300, 0, 1, 1 << BlockLayer, null)]
    [InlineData(0, 0, 1, 1 << CellLayer, null)]
    [InlineData(300, 54, 5, Physics2D.AllLayers, "cell")]
    [InlineData(300, 56, 5, Physics2D.AllLayers, null)]
    [InlineData(-300, 120 + 40 + 4, 5, 1 << CellLayer, "scaled")]
    [InlineData(-300, 120 + 40 + 6, 5, 1 << CellLayer, null)]
    [InlineData(600, 0, 10, Physics2D.AllLayers, null)]
    [InlineData(0, 600, 10, Physics2D.AllLayers, null)]
    public void AnOverlapCircleFindsAnActiveColliderOnALayerOfTheMask(float x, float y, float radius, int mask, string? expected) =>
        Assert.Equal(expected, Hit(x, y, radius, mask));

    [Fact]
    public void CollidersFollowTheirNodesActivationAndLayerAndLeaveWhenDestroyed()
    {
        var sleeping = mF.World.Roots.Single(n => n.Name == "sleeping parent");
        sleeping.SetActive(true);
        Assert.Equal("inactive", Hit(600, 0, 10));

        var box = mF.World.Find("box")!;
        box.Layer = CellLayer;
        Assert.Null(Hit(0, 0, 1, 1 << BlockLayer));
        Assert.Equal("box", Hit(0, 0, 1, 1 << CellLayer));

        box.Destroy();
        // Destruction waits for the end of a frame, so the collider still answers until the next
        // step.
        Assert.Equal("box", Hit(0, 0, 1));
        mF.Step();
        Assert.Null(Hit(0, 0, 1));
    }
}
