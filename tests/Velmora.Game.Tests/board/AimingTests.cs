/*
 * Drives the falling block with pointer and key input on the real board and checks its column, its
 * row and whether it still falls slowly. Input is queued first and takes effect when the fixture
 * steps a frame, so each check follows a step. The block starts in column 2 of columns 0 to 4;
 * isMoveSlow turning false means it was dropped. At the default window size one pixel is one
 * canvas unit and a column is 190 wide. Many tests keep the pointer down, so that the release
 * cannot cause the result.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Game.Board;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

public class AimingTests
{
    private readonly BoardFixture mGame = new();

    /// <summary>
    /// Only X is used, so the row is arbitrary. The position goes through the camera on each call
    /// and so follows a resize.
    /// </summary>
    private float ColumnX(int column) => mGame.ScreenOf(column, 3).X;

    [Fact]
    public void APressAndReleaseInTheColumnDropsFastHoweverTheFingerMoved()
    {
        mGame.Open();
        var start = mGame.ScreenOf(2, 3);
        // A column reaches 95 units to each side of its centre, so moves of 60 stay inside it, and
        // 40 down is too short for a swipe. Only the release can cause the drop.
        mGame.Drag(start, [start + new Vector2(60, -40), start + new Vector2(-60, 30)]);
        Assert.False(mGame.Current.isMoveSlow);
        Assert.False(mGame.Panel.isEvent);
        Assert.Equal(2, mGame.Current.column);
    }

    [Fact]
    public void ADragToAnotherColumnSteersAndTheReleaseKeepsTheSlowFall()
    {
        // A settled block in column 0 makes row 1 the landing row, which shows that steering works
        // out the row anew.
        mGame.Put(0, 0, 8);
        mGame.Open();
        var start = mGame.ScreenOf(2, 3);
        mGame.Drag(start, [new Vector2(ColumnX(0), start.Y)]);
        var block = mGame.Current;
        Assert.True(block.isMoveSlow);
        Assert.Equal((0, 1), (block.column, block.row));
        Assert.Equal(GamePanel.initX[0], block.Node.LocalPosition.X);
        Assert.Equal(GamePanel.initX[0], mGame.Panel.mGuideLine!.LocalPosition.X);
        Assert.True(mGame.Panel.isEvent);
    }

    /// <summary>
    /// The limit itself does not count: 150 keeps the slow fall and 151 ends it. The pointer stays
    /// down, so the swipe alone decides.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(151, false)]
    public void ASwipeDownOfMoreThan150UnitsDrops(float pixels, bool stillSlow)
    {
        mGame.Open();
        var start = mGame.ScreenOf(2, 3);
        mGame.Drag(start, [start - new Vector2(0, pixels)], release: false);
        Assert.Equal(stillSlow, mGame.Current.isMoveSlow);
    }

    [Theory]
    // A window of another size after the board started (resized, full screen): the columns and the
    // swipe follow it. Half the canvas's size: 75 pixels are 150 units.
    [InlineData(1600, 900)]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    public void AfterAResizeSteeringHitsTheColumnUnderThePointerAndTheSwipeKeepsItsLength(int width, int height)
    {
        mGame.Open();
        mGame.World.Camera.Resize(width, height);
        float scale = mGame.World.Camera.Scale;
        // Column 2 is left out because each drag starts there. Releasing in another column keeps
        // the slow fall, so the same block can be steered again in the next round.
        foreach (int column in new[] { 0, 1, 3, 4 })
        {
            var start = mGame.ScreenOf(2, 3);
            mGame.Drag(start, [new Vector2(ColumnX(column), start.Y)], release: false);
            Assert.Equal(column, mGame.Current.column);
            mGame.World.Input.PointerUp(new Vector2(ColumnX(column), start.Y));
            mGame.Step();
        }
        var from = mGame.ScreenOf(4, 3);
        // One pixel short of the limit, then one past it. At 540 by 960 the scale is 0.5, so 74
        // pixels keep the slow fall and 76 end it.
        mGame.Drag(from, [from - new Vector2(0, GamePanel.SwipeDropUnits * scale - 1)], release: false);
        Assert.True(mGame.Current.isMoveSlow);
        mGame.World.Input.PointerMove(from - new Vector2(0, GamePanel.SwipeDropUnits * scale + 1));
        mGame.Step();
        Assert.False(mGame.Current.isMoveSlow);
    }

    [Fact]
    public void APressHeldAcrossATurnNeitherSteersNorDropsTheBlocksHandedOutLater()
    {
        mGame.Open();
        var first = mGame.Current;
        // One long swipe down: it drops the first block and is still held when the next one comes.
        var start = mGame.ScreenOf(2, 3);
        mGame.Drag(start, [start - new Vector2(0, 200)], release: false);
        Assert.False(first.isMoveSlow);
        mGame.RunUntil(() => mGame.Current != first && mGame.IsAiming);
        var second = mGame.Current;
        // Moves into column 0 and far down at once: a press that still counted would steer the
        // second block or drop it.
        mGame.World.Input.PointerMove(new Vector2(ColumnX(0), start.Y - 400));
        mGame.Step();
        mGame.World.Input.PointerUp(new Vector2(ColumnX(0), start.Y - 400));
        mGame.Step();
        Assert.Equal((2, true), (second.column, second.isMoveSlow));

        // A press that begins while the board settles: dead for the block that follows.
        var tap = mGame.ScreenOf(2, 3);
        // The tap drops the second block, so the press that follows begins while no block can be
        // steered.
        mGame.Tap();
        mGame.World.Input.PointerDown(tap);
        mGame.Step();
        mGame.RunUntil(() => mGame.Current != second && mGame.IsAiming);
        var third = mGame.Current;
        mGame.World.Input.PointerMove(tap - new Vector2(0, 300));
        mGame.Step();
        mGame.World.Input.PointerUp(tap - new Vector2(0, 300));
        mGame.Step();
        Assert.True(third.isMoveSlow);

        // The next press is the player's again.
        mGame.Tap();
        Assert.False(third.isMoveSlow);
    }

    [Theory]
    // The pointer x as an offset from the left edge of the board, in columns; the column chosen.
    [InlineData(-1.0f, 0)]
    [InlineData(0.999f, 0)]
    [InlineData(1.0f, 1)]
    [InlineData(1.999f, 1)]
    [InlineData(3.0f, 3)]
    [InlineData(4.0f, 4)]
    [InlineData(6.0f, 4)]
    public void EachColumnHoldsItsLeftBoundaryButNotItsRight(float columns, int expected)
    {
        mGame.Open();
        var panel = mGame.Panel;
        // With the left edge at 65 and columns of 190, 1.0 gives x 255 and column 1, while 0.999
        // gives 254.81 and column 0. Points beyond either edge take the nearest outer column.
        float x = panel.PanelMinX + columns * panel.BlockWidth;
        var start = mGame.ScreenOf(2, 3);
        mGame.Drag(start, [new Vector2(x, start.Y)], release: false);
        Assert.Equal(expected, panel.mCurrentIndex);
        Assert.Equal(expected, mGame.Current.column);
    }

    [Fact]
    public void ThePointerOnTheBoundaryOfColumnsOneAndTwoSelectsColumnTwo()
    {
        mGame.Open();
        var panel = mGame.Panel;
        var start = mGame.ScreenOf(2, 3);
        // Goes to column 0 first: the block starts in column 2, so a direct move to the boundary
        // at 65 + 380 = 445 would prove nothing.
        mGame.Drag(start, [new Vector2(ColumnX(0), start.Y), new Vector2(panel.PanelMinX + 2 * panel.BlockWidth, start.Y)], release: false);
        Assert.Equal(2, mGame.Current.column);
        Assert.Equal(65, panel.PanelMinX);
        Assert.Equal(190, panel.BlockWidth);
    }

    [Theory]
    // A column with three settled blocks lands a block at y 0; a block more than 10 below that is lost.
    [InlineData(200f, false)]
    [InlineData(-5f, false)]
    [InlineData(-20f, true)]
    public void SteeringBelowTheLandingHeightOfTheNewColumnLoses(float y, bool lost)
    {
        mGame.Put(1, 0, 2);
        mGame.Put(1, 1, 4);
        mGame.Put(1, 2, 8);
        mGame.Open();
        var block = mGame.Current;
        // Sets the height by hand, so the outcome does not depend on how long the block has been
        // falling.
        block.Node.LocalPosition = block.Node.LocalPosition with { Y = y };
        var start = mGame.ScreenOf(2, 3);
        mGame.Drag(start, [new Vector2(ColumnX(1), start.Y)], release: false);
        Assert.Equal(lost ? "LosePanel" : null, mGame.TopPanel);
        if (lost)
        {
            Assert.False(block.Node.ActiveSelf);
            // A lost block belongs to no row, and the panel stops taking steering.
            Assert.Equal(-1, block.row);
            Assert.False(mGame.Panel.isEvent);
            return;
        }
        Assert.Equal((1, 3), (block.column, block.row));
        mGame.RunUntil(() => !block.isDown);
        // Holds for the start at -5 too: within the tolerance the block is put up to its landing
        // height.
        Assert.Equal(0, block.Node.LocalPosition.Y);
    }

    [Fact]
    public void SteeringIntoAColumnStackedAboveTheBlockLosesEvenIfTheFingerGoesBack()
    {
        // The numbers 2, 4, 8, 16 and 32 all differ, so no neighbours match. Five settled blocks
        // put the landing height at 380, and a block at 300 is more than 10 below it.
        for (int row = 0; row < 5; row++) mGame.Put(0, row, 2 << row);
        mGame.Open();
        var block = mGame.Current;
        block.Node.LocalPosition = block.Node.LocalPosition with { Y = 300 };
        var start = mGame.ScreenOf(2, 3);
        // Both moves arrive in one frame. Each is judged in turn, so coming back to column 2 does
        // not undo the loss.
        mGame.Drag(start, [new Vector2(ColumnX(0), start.Y), start]);
        Assert.Equal("LosePanel", mGame.TopPanel);
        Assert.False(block.Node.ActiveSelf);
        Assert.Equal("0,0=2 1,0=4 2,0=8 3,0=16 4,0=32", mGame.Cells());
        // Kept as lost: a quit now does not escape the loss.
        Assert.True(MapManager.Instance.isLost());
    }

    [Fact]
    public void ADragAcrossTwoColumnsJumpsAndIgnoresTheSkippedColumn()
    {
        for (int row = 0; row < 5; row++) mGame.Put(1, row, 2 << row);
        mGame.Open();
        mGame.Current.Node.LocalPosition = mGame.Current.Node.LocalPosition with { Y = 300 };
        var start = mGame.ScreenOf(2, 3);
        // The pointer goes from column 2 to column 0 with no point in between. Only the column it
        // reaches is checked, so the full column 1 costs nothing.
        mGame.Drag(start, [new Vector2(ColumnX(0), start.Y)], release: false);
        Assert.Null(mGame.TopPanel);
        Assert.Equal((0, 0), (mGame.Current.column, mGame.Current.row));
    }

    [Fact]
    public void OnceTheBlockHasLandedDragsAndTapsDoNothing()
    {
        mGame.Open();
        mGame.Tap();
        var block = mGame.Current;
        // Waits for the landing itself, not for the next turn, so the drag meets a block that is
        // down but still current.
        mGame.RunUntil(() => !block.isDown);
        var start = mGame.ScreenOf(2, 3);
        mGame.Drag(start, [new Vector2(ColumnX(4), start.Y)]);
        Assert.Equal(2, block.column);
        Assert.Equal(2, mGame.Panel.mCurrentIndex);
    }

    /// <summary>
    /// Traces the column: two steps left take it from 2 to 0, a third stays at the edge, and three
    /// steps right reach 3. Two lefts in one frame then give 1. After the drop, Left is ignored.
    /// </summary>
    [Fact]
    public void KeysSteerOneColumnAndDropAsATapDoes()
    {
        mGame.Open();
        var block = mGame.Current;
        Press(Key.Left);
        Press(Key.A);
        Assert.Equal(0, block.column);
        Press(Key.Left);
        Assert.Equal(0, block.column);
        Press(Key.D);
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal(3, block.column);
        Assert.True(block.isMoveSlow);
        // Two taps that arrive in one frame steer two columns.
        mGame.World.Input.KeyDown(Key.Left);
        mGame.World.Input.KeyUp(Key.Left);
        Press(Key.Left);
        Assert.Equal(1, block.column);
        Press(Key.Space);
        Assert.False(block.isMoveSlow);
        Press(Key.Left);
        Assert.Equal(1, block.column);
    }

    [Fact]
    public void KeysTakeTheSameLossCheckAsADragAndAreIgnoredUnderAPanel()
    {
        for (int row = 0; row < 5; row++) mGame.Put(1, row, 2 << row);
        mGame.Open();
        mGame.Current.Node.LocalPosition = mGame.Current.Node.LocalPosition with { Y = 300 };
        // One step left enters the full column 1 at height 300, below its landing height of 380.
        Press(Key.Left);
        Assert.Equal("LosePanel", mGame.TopPanel);

        UIManager.Instance.closeTopView();
        // Continuing clears the upper rows: of the five blocks only those in rows 0 and 1 stay,
        // and a new block starts in column 2.
        mGame.Panel.continueGame();
        Assert.Equal("0,1=2 1,1=4", mGame.Cells());
        UIManager.Instance.openPanel(nameof(PanelName.RedBagPanel));
        Press(Key.Right);
        Press(Key.Down);
        Assert.Equal(2, mGame.Current.column);
        Assert.True(mGame.Current.isMoveSlow);
    }

    /// <summary>
    /// Key down and up both come before the step, so the frame sees a complete tap and the next
    /// press starts from a released key.
    /// </summary>
    private void Press(Key key)
    {
        mGame.World.Input.KeyDown(key);
        mGame.World.Input.KeyUp(key);
        mGame.Step();
    }
}
