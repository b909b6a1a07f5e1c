using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Steering and dropping the falling block: column metrics, the board's pointer bindings and the loss while aiming.
public sealed partial class GamePanel
{
    private const int Columns = BoardGeometry.Columns;

    /// <summary>A swipe down of more than this many screen pixels drops the block.</summary>
    private const float SwipeDropPixels = 150;

    public void addShootClickEvent() => isEvent = true;

    public void removeShootClickEvent() => isEvent = false;

    /// <summary>Steers the falling block to a column by the same path as a drag (desktop keys).</summary>
    public void steerToColumn(int column)
    {
        if (!acceptsAim) return;
        column = Math.Clamp(column, 0, Columns - 1);
        // The column's centre, at the height of the press, so a steer is never read as a swipe down.
        dragTo(new Vector2(PanelMinX + (column + 0.5f) * BlockWidth, downY));
    }

    /// <summary>Steers the falling block one column left (-1) or right (+1).</summary>
    public void steerBy(int step) => steerToColumn(mCurrentIndex + step);

    /// <summary>Drops the falling block fast, as a tap does.</summary>
    public void dropCurrent()
    {
        if (!acceptsAim || !mCurrentShockBlock!.isMoveSlow) return;
        dropFast(mCurrentShockBlock);
    }

    /// <summary>Measures the columns on the screen once, then binds the board's pointer events.</summary>
    private void init()
    {
        var camera = World.Camera;
        if (camera != null && LeftPos != null && RightPos != null)
        {
            PanelMinX = camera.WorldToScreen(LeftPos.Position).X;
            PanelMaxX = camera.WorldToScreen(RightPos.Position).X;
            BlockWidth = (PanelMaxX - PanelMinX) / Columns;
        }
        addEventTrigger();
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

    private void pointerDown(PointerEventData data)
    {
        if (!acceptsAim) return;
        isMoved = false;
        downY = data.Position.Y;
    }

    private void pointerMove(PointerEventData data) => dragTo(data.Position);

    private void dragTo(Vector2 pointer)
    {
        if (!acceptsAim) return;
        var block = mCurrentShockBlock!;
        int c = getColumn(pointer.X);
        if (c != mCurrentIndex)
        {
            mCurrentIndex = c;
            isMoved = true;
            moveGuideLine(c);
            if (!tryRetarget(block, c, moveAcross: true)) return;
        }
        if (downY - pointer.Y > SwipeDropPixels && block.isMoveSlow)
            dropFast(block);
    }

    private void pointerUp(PointerEventData data)
    {
        if (!acceptsAim) return;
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
        openPanel(nameof(PanelName.LosePanel));
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        var block = mCurrentShockBlock!;
        block.reset();
        ObjectPoolManager.Instance.UnSpawn(block.Node);
    }
}
