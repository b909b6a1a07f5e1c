/*
 * Feeds pointer and key events into the input of a running board and checks how the panel answers.
 * Events take effect in the next Step, so a step comes between input and assertion. The state is
 * read from the block's column and from isMoveSlow, which is true while the block can still be
 * aimed and false once it is dropped; hovering is read from the guide line's position and colour.
 * A new block starts in column 2, so that column stands for "did not move".
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.Board;

namespace Velmora.Game.Tests.Board;

/// <summary>The mouse on a desktop: a hover shows the column, a click there moves the block and drops it.</summary>
public class MouseAimingTests
{
    private readonly BoardFixture mGame = new();

    /// <summary>
    /// Row 3 is just a fixed height; the tests vary the column alone.
    /// </summary>
    private Vector2 Over(int column) => mGame.ScreenOf(column, 3);

    /// <summary>
    /// Looked up at every read. The guide line has to exist, so use this after Open.
    /// </summary>
    private Image Guide => mGame.Panel.mGuideLine!.GetComponent<Image>()!;

    /// <summary>
    /// Press, optional move and release all arrive before the one Step, so the panel sees a whole
    /// click within a single frame. The release happens where the pointer trembled to.
    /// </summary>
    private void Click(Vector2 at, Vector2? trembleTo = null)
    {
        mGame.World.Input.PointerDown(at);
        if (trembleTo is { } t) mGame.World.Input.PointerMove(t);
        mGame.World.Input.PointerUp(trembleTo ?? at);
        mGame.Step();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AClickOnAColumnMovesTheBlockThereAndDropsIt(int column)
    {
        // Makes column 0 land one row higher than the others: the falling 2 differs from this 8
        // and stays on row 1.
        mGame.Put(0, 0, 8);
        mGame.Open();
        var block = mGame.Current;
        // A real click trembles by a pixel or two; it stays a click.
        Click(Over(column), Over(column) + new Vector2(3, -2));
        Assert.False(block.isMoveSlow);
        Assert.Equal((column, column == 0 ? 1 : 0), (block.column, block.row));
        // The block is in its new column after one step, while the fall itself still has to run
        // until isDown clears.
        Assert.Equal(GamePanel.initX[column], block.Node.LocalPosition.X);
        mGame.RunUntil(() => !block.isDown);
        Assert.Equal(GamePanel.initY[block.row], block.Node.LocalPosition.Y);
    }

    [Fact]
    public void AClickOnAColumnTheBlockMayNotEnterShakesItAndLosesNothing()
    {
        // Stacks 2, 4, 8, 16, 32, all different so that none merges. With the block lowered to 300
        // the stack bars its way into column 0.
        for (int row = 0; row < 5; row++) mGame.Put(0, row, 2 << row);
        mGame.Open();
        var block = mGame.Current;
        block.Node.LocalPosition = block.Node.LocalPosition with { Y = 300 };
        Assert.False(mGame.Panel.mayEnter(0));

        Click(Over(0));
        Assert.Null(mGame.TopPanel);
        Assert.False(MapManager.Instance.isLost());
        Assert.Equal((2, true, true), (block.column, block.isMoveSlow, mGame.Panel.isEvent));
        // Caught in mid-shake the block is off its column; once the shake time has passed it must
        // be back at exactly the old X, or it would land beside its cell.
        mGame.Run(0.1);
        Assert.NotEqual(GamePanel.initX[2], block.Node.LocalPosition.X);
        mGame.Run(GamePanel.RefusedShakeSeconds);
        Assert.Equal(GamePanel.initX[2], block.Node.LocalPosition.X);

        // The player may still click where it can go.
        Click(Over(3));
        Assert.Equal((3, false), (block.column, block.isMoveSlow));
    }

    [Fact]
    public void AHoverMovesTheGuideLineOnlyAndShowsARefusedColumnRed()
    {
        for (int row = 0; row < 5; row++) mGame.Put(0, row, 2 << row);
        mGame.Open();
        var block = mGame.Current;
        block.Node.LocalPosition = block.Node.LocalPosition with { Y = 300 };

        // A move without a press is a hover: the guide follows it, the block keeps its column.
        mGame.World.Input.PointerMove(Over(4));
        mGame.Step();
        Assert.Equal(GamePanel.initX[4], mGame.Panel.mGuideLine!.LocalPosition.X);
        Assert.Equal(Color.White, Guide.Color);
        Assert.Equal((2, true), (block.column, block.isMoveSlow));

        mGame.World.Input.PointerMove(Over(0));
        mGame.Step();
        Assert.Equal(GamePanel.initX[0], mGame.Panel.mGuideLine.LocalPosition.X);
        Assert.Equal(AimGuide.Refused, Guide.Color);
        Assert.Null(mGame.TopPanel);

        // Off the board the guide goes back to the block's column.
        mGame.World.Input.PointerMove(new Vector2(-500, -500));
        mGame.Step();
        Assert.Equal(GamePanel.initX[2], mGame.Panel.mGuideLine.LocalPosition.X);
        Assert.Equal(Color.White, Guide.Color);
    }

    [Fact]
    public void ADragThatLeavesThePressedColumnSteersAsBeforeAndAKeyStillSteers()
    {
        mGame.Open();
        var block = mGame.Current;
        // Pressed over column 4, dragged to column 3 and released: steered, not dropped.
        mGame.Drag(Over(4), [Over(4) + new Vector2(5, 0), Over(3)]);
        Assert.Equal((3, true), (block.column, block.isMoveSlow));
        // Key down and up both come before the step, so even a tap shorter than a frame has to
        // count.
        mGame.World.Input.KeyDown(Key.Left);
        mGame.World.Input.KeyUp(Key.Left);
        mGame.Step();
        Assert.Equal((2, true), (block.column, block.isMoveSlow));
    }

    [Fact]
    public void TheRightButtonNeitherAimsNorDrops()
    {
        mGame.Open();
        var block = mGame.Current;
        mGame.World.Input.PointerDown(Over(4), PointerButton.Right);
        mGame.World.Input.PointerUp(Over(4), PointerButton.Right);
        mGame.Step();
        Assert.Equal((2, true), (block.column, block.isMoveSlow));
    }

    [Fact]
    public void ASwipeDownInAnotherColumnDropsTheBlockThere()
    {
        mGame.Open();
        var block = mGame.Current;
        var start = Over(4);
        // The swipe distance is given in board units, so the camera scale turns it into screen
        // pixels; 2 more pixels put it past the limit. The pointer is not released: the drop comes
        // during the swipe.
        mGame.Drag(start, [start - new Vector2(0, GamePanel.SwipeDropUnits * mGame.World.Camera.Scale + 2)], release: false);
        Assert.Equal((4, false), (block.column, block.isMoveSlow));
    }
}
