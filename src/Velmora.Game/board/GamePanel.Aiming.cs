using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Steering and dropping the falling block: column metrics, the board's pointer bindings and the loss while aiming.
public sealed partial class GamePanel
{
    private const int Columns = BoardGeometry.Columns;

    /// <summary>
    /// A swipe down of more than this many canvas units (150 pixels on a window of the canvas's own
    /// size, 75 on the default window) drops the block: the same distance on the board at every size.
    /// </summary>
    public const float SwipeDropUnits = 150;

    public void addShootClickEvent() => isEvent = true;

    public void removeShootClickEvent() => isEvent = false;

    /// <summary>Steers the falling block to a column by the same path as a drag (desktop keys).</summary>
    public void steerToColumn(int column)
    {
        if (!acceptsAim) return;
        aimAt(mCurrentShockBlock!, Math.Clamp(column, 0, Columns - 1));
    }

    /// <summary>Steers the falling block one column left (-1) or right (+1).</summary>
    public void steerBy(int step) => steerToColumn(mCurrentIndex + step);

    /// <summary>Drops the falling block fast, as a tap does.</summary>
    public void dropCurrent()
    {
        if (!acceptsAim || !mCurrentShockBlock!.isMoveSlow) return;
        dropFast(mCurrentShockBlock);
    }

    /// <summary>Measures the columns, then binds the board's pointer events.</summary>
    private void init()
    {
        measureColumns();
        addEventTrigger();
    }

    /// <summary>
    /// The columns on the screen, measured again at every drag: the window may have been
    /// resized or switched to full screen since the board started.
    /// </summary>
    private void measureColumns()
    {
        var camera = World.Camera;
        if (camera == null || LeftPos == null || RightPos == null) return;
        PanelMinX = camera.WorldToScreen(LeftPos.Position).X;
        PanelMaxX = camera.WorldToScreen(RightPos.Position).X;
        BlockWidth = (PanelMaxX - PanelMinX) / Columns;
    }

    private void addEventTrigger()
    {
        var trigger = Node.GetComponent<EventTrigger>() ?? Node.AddComponent<EventTrigger>();
        mEntries ??=
        [
            new EventTriggerEntry(EventTriggerType.PointerDown, pointerDown),
            new EventTriggerEntry(EventTriggerType.PointerUp, pointerUp),
            new EventTriggerEntry(EventTriggerType.Drag, pointerMove),
        ];
        trigger.Triggers = mEntries;
        isEvent = true;
    }

    /// <summary>The column under a screen x; each span holds its left boundary, not its right one.</summary>
    private int getColumn(float x)
    {
        float w = BlockWidth, m = PanelMinX;
        if (x < m + w) return 0;
        if (x < m + 2 * w) return 1;
        if (x < m + 3 * w) return 2;
        if (x < m + 4 * w) return 3;
        return 4;
    }

    /// <summary>Input counts only while a current block is falling and aiming is open.</summary>
    private bool acceptsAim => isEvent && mCurrentShockBlock != null && mCurrentShockBlock.isDown;

    /// <summary>Whether the press being handled began on the block now falling, while it could be aimed.</summary>
    private bool pressOnCurrent => acceptsAim && mPressTurn == mTurn;

    private void pointerDown(PointerEventData data)
    {
        // A press that begins while no block can be aimed (the board settling, a tool armed) stays
        // dead to the end, and a press belongs to the block it began on: neither steers nor drops
        // a block handed out later.
        mPressTurn = acceptsAim ? mTurn : -1;
        if (!acceptsAim) return;
        isMoved = false;
        downY = canvasY(data.Position);
    }

    private void pointerMove(PointerEventData data)
    {
        if (!pressOnCurrent) return;
        measureColumns();
        var block = mCurrentShockBlock!;
        if (!aimAt(block, getColumn(data.Position.X))) return;
        if (downY - canvasY(data.Position) > SwipeDropUnits && block.isMoveSlow)
            dropFast(block);
    }

    /// <summary>Steers to column <paramref name="c"/> if it is another one; false when that loses the game.</summary>
    private bool aimAt(Block block, int c)
    {
        if (c == mCurrentIndex) return true;
        mCurrentIndex = c;
        isMoved = true;
        moveGuideLine(c);
        return tryRetarget(block, c, moveAcross: true);
    }

    /// <summary>The canvas height of a screen point (units from the canvas's centre, y up).</summary>
    private float canvasY(Vector2 screen) => World.Camera.ScreenToWorld(screen).Y;

    private void pointerUp(PointerEventData data)
    {
        if (!pressOnCurrent) return;
        var block = mCurrentShockBlock!;
        if (!block.isMoveSlow) return;
        if (!isMoved)
        {
            dropFast(block);
            return;
        }
        // A drag ended: the column may have grown meanwhile; releasing does not drop the block.
        tryRetarget(block, mCurrentIndex, moveAcross: false);
    }

    /// <summary>
    /// Aims the falling block at the lowest free row of column <paramref name="c"/>; false when
    /// that loses the game (the block has passed the stack, or the column has no free row).
    /// </summary>
    private bool tryRetarget(Block block, int c, bool moveAcross)
    {
        float y = block.Node.LocalPosition.Y;
        var model = readBoard(except: block, settledOnly: true);
        if (model.PassedStack(c, y))
        {
            loseWhileAiming();
            return false;
        }
        int n = model.Height(c);
        if (moveAcross)
        {
            block.column = c;
            block.Node.LocalPosition = block.Node.LocalPosition with { X = initX[c] };
        }
        if (model.IsFull(c) || (moveAcross && BoardModel.BelowLanding(n, y)))
        {
            loseWhileAiming();
            return false;
        }
        if (n != block.row)
        {
            block.row = n;
            block.moveToTarget();
        }
        return true;
    }

    private void dropFast(Block block)
    {
        isEvent = false;
        block.moveToTargetFast();
    }

    private void loseWhileAiming()
    {
        isEvent = false;
        lose();
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        var block = mCurrentShockBlock!;
        block.reset();
        ObjectPoolManager.Instance.UnSpawn(block.Node);
    }
}
