using System.Collections;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Routines;
using Velmora.Engine.Tweening;
using Velmora.Game.Audio;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;

namespace Velmora.Game.Board;

// The neighbour check (answered by the board model), the three kinds of merge, the pulse that chains them, and the win.
public sealed partial class Block
{
    private bool mProbePending;

    // The merge under way from this block, from its probe until its move ends: a save carries it out.
    private MergePlan? mMerge;

    /// <summary>The merge this block is running now (its blocks still on their way), or null.</summary>
    public MergePlan? runningMerge => mMerge;

    // The win check one frame after a merge of many; stopped when the block goes back to the pool.
    private Routine? mWinCheck;

    private bool mWinPending => mWinCheck is { IsDone: false };

    private static DataManager Data => DataManager.Instance;

    /// <summary>After a merge: below the target the block pulses and probes again; at or above it, it wins.</summary>
    public void checkWin()
    {
        if (!BoardModel.Wins(mNum, Data.getTargetNum()))
        {
            doScaleAnimation();
            showSpecialEffects();
            return;
        }
        flyToTarget();
    }

    /// <summary>The single merge in which this block moves onto its neighbour's cell.</summary>
    public void moveToTarget(Node neighbourNode, Block neighbour)
    {
        var side = neighbour.row < _row ? Side.Bottom : neighbour.column < _column ? Side.Left : Side.Right;
        moveOnto(neighbour, new MergePlan(_column, _row, MergeKind.MoveOnto, mNum, [side]));
    }

    private void moveOnto(Block neighbour, MergePlan plan)
    {
        var neighbourNode = neighbour.Node;
        isMoving = true;
        var to = neighbourNode.LocalPosition;
        Node.LocalMoveTo(new Vector2(to.X, to.Y), GameConstant.DURATION_MERGE).SetEase(Ease.Linear).OnComplete(() =>
        {
            isMoving = false;
            mMerge = null;
            // The model carries the merge out; this block takes the neighbour's cell and shows the result.
            Board?.merged(this, plan);
            if (neighbour.hasCoin)
            {
                neighbour.mCoin.SetActive(false);
                neighbour.hasCoin = false;
                neighbour.isHide = true;
            }
            ObjectPoolManager.Instance.UnSpawn(neighbourNode);
            AMManager.Instance.play("move_merge");
            merged();
        });
    }

    private void checkMerge()
    {
        mProbePending = true;
        StartRoutine(checkMM());
    }

    private IEnumerator checkMM()
    {
        yield return null;
        mProbePending = false;
        checkBlock();
    }

    private void checkBlock()
    {
        mCheckList.Clear();
        var board = Board;
        // The board model answers what merges, in the order the probes look: top, bottom, left, right.
        var plan = board?.model.PlanMerge(_column, _row) ?? MergePlan.None;
        topCanMerge = bottomCanMerge = leftCanMerge = rightCanMerge = false;
        var neighbours = new Block[plan.Absorbed];
        for (int i = 0; i < neighbours.Length; i++)
        {
            var side = plan.Sides[i];
            var (c, r) = plan.Neighbour(side);
            neighbours[i] = board!.blockAt(c, r)!;
            if (neighbours[i].GetComponent<Collider2D>() is { } collider) mCheckList.Add(collider);
            switch (side)
            {
                case Side.Top: topCanMerge = true; break;
                case Side.Bottom: bottomCanMerge = true; break;
                case Side.Left: leftCanMerge = true; break;
                default: rightCanMerge = true; break;
            }
        }
        switch (plan.Kind)
        {
            case MergeKind.None:
                // With something still moving, that block's own landing comes back here.
                if (board != null && !board.hasMoving()) board.checkAll();
                return;
            case MergeKind.PullDown:
                pullDown(neighbours[0], plan);
                break;
            case MergeKind.MoveOnto:
                moveOnto(neighbours[0], plan);
                break;
            default:
                manyToThis(neighbours, plan);
                break;
        }
        // What the merge pays is counted as it starts, coins too: a save made before it ends keeps its outcome (runningMerge).
        mMerge = plan;
        Data.addScore(plan.Score, true);
        EventBus.Instance.PostEvent(EventConstant.EVENT_BLOCK_MERGE, this, plan.Score);
        int coins = board!.model.CoinsOf(plan);
        if (coins > 0) Data.addCoin(coins);
        board!.mergeCount += plan.Absorbed;
        Data.addMergeCount();
    }

    /// <summary>The single merge with the block above: it comes down onto this one.</summary>
    private void pullDown(Block neighbour, MergePlan plan)
    {
        neighbour.isMoving = true;
        var to = Node.LocalPosition;
        neighbour.Node.LocalMoveTo(new Vector2(to.X, to.Y), GameConstant.DURATION_MERGE).SetEase(Ease.Linear).OnComplete(() =>
        {
            neighbour.isMoving = false;
            mMerge = null;
            Board?.merged(this, plan);
            if (neighbour.hasCoin)
            {
                AMManager.Instance.play("money_add");
                neighbour.mCoin.SetActive(false);
                neighbour.hasCoin = false;
                neighbour.isHide = true;
            }
            ObjectPoolManager.Instance.UnSpawn(neighbour.Node);
            AMManager.Instance.play("move_merge");
            merged();
        });
    }

    /// <summary>Two or more neighbours come in at once: the number doubles per neighbour and the block gains a coin.</summary>
    private void manyToThis(Block[] neighbours, MergePlan plan)
    {
        var to = new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        var gather = Tweens.Sequence();
        foreach (var neighbour in neighbours)
        {
            gather.Insert(0, neighbour.Node.LocalMoveTo(to, GameConstant.DURATION_MERGE).SetEase(Ease.Linear));
            neighbour.isMoving = true;
        }
        gather.OnComplete(() =>
        {
            mMerge = null;
            // The model carries the merge out: a merge of many puts a coin on the block.
            Board?.merged(this, plan);
            foreach (var neighbour in neighbours)
            {
                neighbour.reset();
                neighbour.mCoin.SetActive(false);
                ObjectPoolManager.Instance.UnSpawn(neighbour.Node);
            }
            AMManager.Instance.play("move_merge");
            AndroidM.Instance.vibrator();
            EventBus.Instance.PostEvent(EventConstant.EVENT_HEAD_ANIMATION);
            count++;
            // The block's own routine: it waits while the board is held.
            mWinCheck = StartRoutine(MonoHelper.Instance.nextFrame(checkWin));
        });
        mSequence = gather;
    }

    private void merged()
    {
        AndroidM.Instance.vibrator();
        EventBus.Instance.PostEvent(EventConstant.EVENT_HEAD_ANIMATION);
        count++;
        checkWin();
    }

    /// <summary>The merge pulse; when it ends the block probes again, so merges chain.</summary>
    private void doScaleAnimation()
    {
        var pulse = Tweens.Sequence();
        pulse.Append(Node.ScaleTo(1.16f, 0.01f)).Append(Node.ScaleTo(1f, 0.01f));
        pulse.OnComplete(checkMerge);
        mSequence = pulse;
    }

    /// <summary>The combo effect: "two" after the block's first merge, "three" after every later one.</summary>
    private void showSpecialEffects()
    {
        mTwo.SetActive(false);
        mThree.SetActive(false);
        if (count == 1) showEffect(mTwo);
        else if (count >= 2) showEffect(mThree);
    }

    /// <summary>The win: to the board's centre, grown; a pause; then into the target display, and the board refills.</summary>
    private void flyToTarget()
    {
        var board = Board;
        board?.beginWin();
        var stage = Node.Parent?.Parent;
        var backdrop = stage?.Find("WinBc");
        var target = stage?.Find("targetContainer");
        mCanvas.SortingOrder = GameConstant.WIN_SORTING;
        backdrop?.SetActive(true);
        var toCentre = Tweens.Sequence();
        toCentre.Append(Node.LocalMoveTo(Vector2.Zero, 1f)).Join(Node.ScaleXTo(1.5f, 1f)).Join(Node.ScaleYTo(1.5f, 1f));
        toCentre.OnComplete(() =>
        {
            var intoTarget = Tweens.Sequence();
            var end = target?.Position ?? Node.Parent?.Position ?? Vector3.Zero;
            intoTarget.Append(Node.MoveTo(end, 1f)).Join(Node.ScaleXTo(0.1f, 1f)).Join(Node.ScaleYTo(0.1f, 1f));
            intoTarget.SetDelay(1f);
            intoTarget.OnComplete(() =>
            {
                mCanvas.SortingOrder = GameConstant.BLOCK_SORTING;
                backdrop?.SetActive(false);
                ObjectPoolManager.Instance.UnSpawn(Node);
                EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_WIN);
            });
            mSequence = intoTarget;
        });
        mSequence = toCentre;
    }
}
