using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Tweening;
using Velmora.Game.Audio;

namespace Velmora.Game.Board;

// Falls, gap falls and the landing that ends each of them.
public sealed partial class Block
{
    private static readonly (Vector3 Scale, float Seconds)[] sSquash =
    [
        (new Vector3(1.16f, 0.8f, 0.98f), 0.04f),
        (new Vector3(0.895f, 1.035f, 0.966f), 0.02f),
        (new Vector3(1.05f, 1f, 1f), 0.08f),
        (new Vector3(1f, 1f, 1f), 0.05f),
    ];

    /// <summary>Starts (or restarts) the slow fall towards the block's row, at the same speed from wherever it is.</summary>
    public void moveToTarget()
    {
        startFall(GameConstant.DURATION_SLOW, slow: true);
        isMoveSlow = true;
        isMoving = true;
        isDown = true;
    }

    /// <summary>Drops the block fast towards its row.</summary>
    public void moveToTargetFast()
    {
        startFall(GameConstant.DURATION_FAST, slow: false);
        isMoveSlow = false;
        isMoving = true;
    }

    /// <summary>Moves into a gap: takes the cell and slides to <paramref name="target"/> (local), then lands.</summary>
    public void GoToEmpty(int row, int column, Vector2 target)
    {
        this.row = row;
        this.column = column;
        // Not the block's sequence: a pause leaves it running, so the board never holds a block between cells.
        Node.LocalMoveTo(target, GameConstant.DURATION_MERGE).OnComplete(() =>
        {
            isMoving = false;
            landed();
        });
        isMoving = true;
    }

    /// <summary>True when the block is above row 0 and nothing stands in the cell below it.</summary>
    public bool isCanMoveBottom()
    {
        var board = Board;
        return board != null && _column >= 0 && board.model.CanFall(_column, _row);
    }

    private void startFall(float secondsPerDistance, bool slow)
    {
        // A sequence left paused (the game was paused) must not play on beside the new fall.
        if (mSequence != null && mSequence.IsActive) mSequence.Kill();
        float targetY = GamePanel.initY[_row];
        float seconds = Math.Abs(targetY - Node.LocalPosition.Y) * secondsPerDistance / GameConstant.FALL_DISTANCE;
        var fall = Tweens.Sequence();
        fall.Append(Node.LocalMoveYTo(targetY, seconds).SetEase(Ease.Linear));
        fall.OnComplete(() =>
        {
            isDown = false;
            isMoving = false;
            if (slow) isMoveSlow = false;
            // The falling block is the board's from its landing on.
            Board?.landed(this);
            landed();
        });
        mSequence = fall;
    }

    private void landed()
    {
        doAnimationQQ();
        showEffect(mOne);
        AMManager.Instance.play("move_down");
    }

    /// <summary>The landing squash; when it ends the block looks for equal neighbours.</summary>
    private void doAnimationQQ()
    {
        var squash = Tweens.Sequence();
        foreach (var (scale, seconds) in sSquash) squash.Append(Node.ScaleTo(scale, seconds));
        squash.OnComplete(checkMerge);
        mSequence = squash;
    }
}
