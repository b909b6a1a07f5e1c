/*
 * Checks the block template and the board layout against what the game code expects to find in
 * them: named child nodes, probe positions, sprites, labels and drawing order. Some tests
 * instantiate the template or load a face directly; others place blocks through the fixture, which
 * builds the board on first use. Distances rest on a cell of 190 units, so a change of cell size
 * touches the probes, the board size and the markers together.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Board.Model;
using Velmora.Game.Board;

namespace Velmora.Game.Tests.Board;

public class BlockTemplateTests
{
    private readonly BoardFixture mGame = new();

    [Fact]
    public void TheTemplateCarriesEveryPartTheBoardUses()
    {
        var node = mGame.World.Resources.Instantiate(GameConstant.PREFAB_BLOCK)!;
        Assert.Equal("Block", node.Name);
        var block = node.GetComponent<Block>()!;
        Assert.NotNull(node.Find("BJ")!.GetComponent<Image>());
        Assert.NotNull(node.Find("Num")!.GetComponent<Text>());
        Assert.NotNull(node.Find("testView")!.GetComponent<Text>());
        // These parts exist but start inactive, so a plain block shows none of them until code
        // turns one on.
        foreach (var hidden in new[] { "coin", "one", "two", "three" }) Assert.False(node.Find(hidden)!.ActiveSelf);
        var canvas = node.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(60, canvas.SortingOrder);
        Assert.False(node.GetComponent<Button>()!.Interactable);
        Assert.Equal(GameConstant.BLOCK_LAYER, node.Layer);
        // The mask has only the bit of the block's own layer, so a probe finds nothing on other
        // layers.
        Assert.Equal(1 << node.Layer, block.mLayoutMask);
        Assert.Equal(0.01f, block.checkerRadius);
        // Each probe sits one cell from the block's centre, which is the centre of the
        // neighbouring cell. With so small a radius it cannot reach the block it belongs to.
        Assert.Equal(new Vector3(0, 190, 0), block.mTopChecker.LocalPosition);
        Assert.Equal(new Vector3(0, -190, 0), block.mBottomChecker.LocalPosition);
        Assert.Equal(new Vector3(-190, 0, 0), block.mLeftChecker.LocalPosition);
        Assert.Equal(new Vector3(190, 0, 0), block.mRightChecker.LocalPosition);
    }

    [Fact]
    public void EachProbeFindsTheNeighbourInItsCellAndNeverItsOwnBlock()
    {
        var centre = mGame.Put(2, 1, 8);
        var above = mGame.Put(2, 2, 4);
        var below = mGame.Put(2, 0, 2);
        var left = mGame.Put(1, 1, 16);
        var right = mGame.Put(3, 1, 32);
        var physics = mGame.World.Physics;
        // Repeats a probe by hand: a tiny circle at the probe's world position, giving the block
        // found there or null for an empty cell.
        Block? At(Node probe)
        {
            var p = probe.Position;
            return physics.OverlapCircle(new Vector2(p.X, p.Y), centre.checkerRadius, centre.mLayoutMask)?.Node.GetComponent<Block>();
        }
        Assert.Same(above, At(centre.mTopChecker));
        Assert.Same(below, At(centre.mBottomChecker));
        Assert.Same(left, At(centre.mLeftChecker));
        Assert.Same(right, At(centre.mRightChecker));
        Assert.Null(At(left.mLeftChecker));
        Assert.Null(At(above.mTopChecker));
        // The upper block rests on the centre one and cannot move down; the left one has an empty
        // cell beneath it.
        Assert.True(above.isCanMoveBottom() == false && left.isCanMoveBottom());
    }

    /// <summary>
    /// The face number is the power of two: 512 is 2 to the 9th, so Crate_009. Labels stay in full
    /// at 1024 but are shortened at 8192 to 8K. Past the 20th power the face stays the same while
    /// the label goes on, as with 4M.
    /// </summary>
    [Theory]
    [InlineData(2, "img/kuai/Crate_001", "2")]
    [InlineData(512, "img/kuai/Crate_009", "512")]
    [InlineData(1024, "img/kuai/Crate_010", "1024")]
    [InlineData(8192, "img/kuai/Crate_013", "8K")]
    [InlineData(1 << 20, "img/kuai/Crate_020", "1M")]
    [InlineData(1 << 22, "img/kuai/Crate_020", "4M")] // beyond the painted faces: the grandest one
    public void TheFaceAndLabelFollowTheNumber(int num, string sprite, string label)
    {
        var block = mGame.Put(0, 0, num, coin: true);
        Assert.Equal(sprite, block.mBj.SpritePath);
        Assert.NotNull(block.mBj.Sprite);
        Assert.Equal(label, block.mNumText.Value);
        Assert.True(block.coinNode.ActiveSelf);
        Assert.Equal("row=0>>column=0", block.testView.Value);
    }

    [Fact]
    public void EveryNumberUpToTwoToTheTwentiethHasAFaceOfItsOwnColour()
    {
        var paths = mGame.World.Resources.SpritePaths.ToHashSet();
        // The literal 0 and the two-digit format make three digits: power 1 gives Crate_001 and
        // power 20 gives Crate_020.
        for (int power = 1; power <= 20; power++) Assert.Contains($"img/kuai/Crate_0{power:00}", paths);
        // Twenty distinct values from twenty powers mean that no two faces share a card colour.
        Assert.Equal(20, Enumerable.Range(1, 20).Select(BlockArt.CardColour).Distinct().Count());
        Assert.True(BlockArt.LabelSize(1) >= BlockArt.LabelSize(3) && BlockArt.LabelSize(3) > BlockArt.LabelSize(4) && BlockArt.LabelSize(4) > BlockArt.LabelSize(5));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(20)]
    public void AFaceIsARoundedCardWithALightPlaqueForTheLabel(int power)
    {
        var face = mGame.World.Resources.LoadSprite(BlockArt.FacePathOfPower(power))!.Pixels;
        // Copies the four bytes of one pixel, in the order red, green, blue, alpha.
        byte[] At(int x, int y) => face.Rgba.AsSpan((y * face.Width + x) * 4, 4).ToArray();
        Assert.Equal((176, 176), (face.Width, face.Height));
        // A little alpha is allowed, so a soft edge at the rounded corner does not fail the test.
        Assert.True(At(1, 1)[3] < 40, "the corner is clear");
        var plaque = At(88, 123 + 20);
        Assert.Equal(255, plaque[3]);
        Assert.True(plaque[0] > 230 && plaque[1] > 220, "the plaque is light, for the dark label");
    }

    [Fact]
    public void TheLayoutHoldsTheBoardItsMarkersAndTheWinParts()
    {
        mGame.Open();
        var board = mGame.Board;
        // Five columns and seven rows of 190 units.
        Assert.Equal(new Vector2(950, 1330), board.Size);
        var hit = board.GetComponent<Image>()!;
        // The board's image is invisible but must stay a raycast target, or presses on empty cells
        // would not reach the event trigger.
        Assert.True(hit.RaycastTarget);
        Assert.Equal(0, hit.Color.A);
        Assert.NotNull(board.GetComponent<EventTrigger>());
        // The top edge is at 665, half of 1330, so blocks start 85 units above the board.
        Assert.Equal(new Vector3(0, 750, 0), mGame.Panel.mStartGameObject!.LocalPosition);
        Assert.Equal("StartPos", mGame.Panel.mStartGameObject.Name);
        Assert.Equal((-475f, 475f), (mGame.Panel.LeftPos!.LocalPosition.X, mGame.Panel.RightPos!.LocalPosition.X));
        for (int i = 1; i <= 7; i++)
        {
            // Markers are numbered from 1 and the refill cells from 0, hence the shift by one.
            var (column, row) = BoardGeometry.RefillCells[i - 1];
            Assert.Equal(new Vector3(GamePanel.initX[column], GamePanel.initY[row], 0), board.Find("item" + i)!.LocalPosition);
        }
        Assert.False(mGame.Container.Find("WinBc")!.ActiveSelf);
        Assert.True(mGame.Container.Find("targetContainer")!.Position.Y > board.Position.Y + 665);
        Assert.Equal(0, board.Find("Tray")!.SiblingIndex);
        // Siblings are drawn in order, so the tray must come first to stay behind the blocks.
        Assert.True(board.Find("Tray")!.SiblingIndex < mGame.Current.Node.SiblingIndex);
    }

    [Fact]
    public void APressOverABlockFallsThroughToTheBoard()
    {
        var block = mGame.Put(0, 0, 4);
        mGame.Open();
        var top = mGame.World.Input.RaycastTop(mGame.ScreenOf(0, 0))!;
        // The block's image is what the pointer hits, yet its button is not interactable. The
        // press must pass on to the board above it in the tree, where it counts as a tap and drops
        // the falling block.
        Assert.Same(block.mBj, top);
        mGame.Host.Click(block.Node);
        mGame.Step();
        Assert.False(mGame.Current.isMoveSlow);
    }
}
