using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Board.Model;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

// Steering and dropping the falling block: column metrics, the board's pointer bindings and the loss while aiming.
// On a desktop the mouse aims where it points: a hover shows the column a click would send the
// block to, and a press and release that never leave one column move the block there and drop it.
// A drag that leaves the column it began in steers as a finger does.
public sealed partial class GamePanel
{
    private const int Columns = BoardGeometry.Columns;

    /// <summary>
    /// A swipe down of more than this many canvas units (150 pixels on a window of the canvas's own
    /// size, 75 on the default window) drops the block: the same distance on the board at every size.
    /// </summary>
    public const float SwipeDropUnits = 150;

    /// <summary>How far (units) and how long (seconds) the block shakes when a click asks for a column it may not enter.</summary>
    public const float RefusedShakeUnits = 18, RefusedShakeSeconds = 0.3f;

    // The column under the hovering pointer, -1 while the pointer is not over the board.
    private int mHoverColumn = -1;
    // The column the press began in, and whether the pointer has left it since (then it is a drag).
    private int mPressColumn = -1;
    private bool mLeftPressColumn;
    private FloatTween? mShake;

    /// <summary>The column the guide line shows: the one a click would send the block to, else the block's own.</summary>
    public int aimedColumn
    {
        get
        {
            if (!acceptsAim) return mCurrentIndex;
            if (World.Input.IsPointerDown) return pressOnCurrent && !mLeftPressColumn && mPressColumn >= 0 ? mPressColumn : mCurrentIndex;
            return mHoverColumn >= 0 ? mHoverColumn : mCurrentIndex;
        }
    }

    /// <summary>
    /// Whether the falling block may go to column <paramref name="c"/> now without losing: it has not
    /// passed the column's stack, the column has a free row, and the block is not below it.
    /// </summary>
    public bool mayEnter(int c)
    {
        if (!acceptsAim) return false;
        var block = mCurrentShockBlock!;
        if (c == block.column) return true;
        float y = block.Node.LocalPosition.Y;
        var model = mModel;
        return !model.PassedStack(c, y) && !model.IsFull(c) && !BoardModel.BelowLanding(model.Height(c), y);
    }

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
            new EventTriggerEntry(EventTriggerType.Hover, pointerHover),
            new EventTriggerEntry(EventTriggerType.HoverEnd, _ => mHoverColumn = -1),
        ];
        trigger.Triggers = mEntries;
        if (Node.GetComponent<AimGuide>() == null) Node.AddComponent<AimGuide>();
        isEvent = true;
    }

    private void pointerHover(PointerEventData data)
    {
        measureColumns();
        mHoverColumn = getColumn(data.Position.X);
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
        // The other mouse buttons neither steer nor drop (the right one puts a tool back).
        mPressTurn = acceptsAim && data.Button == PointerButton.Left ? mTurn : -1;
        mHoverColumn = -1;
        if (mPressTurn < 0) return;
        isMoved = false;
        downY = canvasY(data.Position);
        measureColumns();
        mPressColumn = getColumn(data.Position.X);
        mLeftPressColumn = false;
    }

    private void pointerMove(PointerEventData data)
    {
        if (!pressOnCurrent) return;
        measureColumns();
        var block = mCurrentShockBlock!;
        int c = getColumn(data.Position.X);
        // A pointer that stays in the column it was pressed in is a click (or a swipe down) there,
        // however it trembles; once it leaves that column the press steers.
        if (!mLeftPressColumn && c == mPressColumn)
        {
            if (downY - canvasY(data.Position) > SwipeDropUnits && block.isMoveSlow) dropInPressColumn(block);
            return;
        }
        mLeftPressColumn = true;
        if (!aimAt(block, c)) return;
        if (downY - canvasY(data.Position) > SwipeDropUnits && block.isMoveSlow)
            dropFast(block);
    }

    /// <summary>
    /// A click (or a swipe) that stayed in the column it began in: the block goes there and drops. A
    /// column it may not enter refuses it: the block shakes and falls on where it was, nothing lost.
    /// </summary>
    private void dropInPressColumn(Block block)
    {
        int c = mPressColumn;
        if (c >= 0 && c != mCurrentIndex)
        {
            if (!mayEnter(c))
            {
                shakeRefused(block);
                return;
            }
            if (!aimAt(block, c)) return;
        }
        dropFast(block);
    }

    private void shakeRefused(Block block)
    {
        if (mShake is { IsActive: true } running) running.Kill();
        var node = block.Node;
        mShake = Tweens.Float(0, 1, RefusedShakeSeconds, t =>
        {
            // The column is read at each step: a key may steer the block meanwhile.
            if (block.column < 0) return;
            float offset = t >= 1 ? 0 : RefusedShakeUnits * MathF.Sin(t * 6 * MathF.PI) * (1 - t);
            node.LocalPosition = node.LocalPosition with { X = initX[block.column] + offset };
        });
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
        if (!mLeftPressColumn)
        {
            dropInPressColumn(block);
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
        var model = mModel;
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
