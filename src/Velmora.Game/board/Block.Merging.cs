using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Neighbour probes, the three kinds of merge, the pulse that chains them, and the win.
public sealed partial class Block
{
    private const int CoinValue = 20;

    private bool mProbePending;
    private bool mWinPending;

    private static DataManager Data => DataManager.Instance;

    /// <summary>After a merge: below the target the block pulses and probes again; at or above it, it wins.</summary>
    public void checkWin()
    {
        if (mNum < Data.getTargetNum())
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
        isMoving = true;
        var to = neighbourNode.LocalPosition;
        Node.LocalMoveTo(new Vector2(to.X, to.Y), GameConstant.DURATION_MERGE).SetEase(Ease.Linear).OnComplete(() =>
        {
            isMoving = false;
            mNum *= 2;
            column = neighbour.column;
            row = neighbour.row;
            setUI();
            if (neighbour.hasCoin)
            {
                Data.addCoin(CoinValue);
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
        topCanMerge = probe(mTopChecker);
        bottomCanMerge = probe(mBottomChecker);
        leftCanMerge = probe(mLeftChecker);
        rightCanMerge = probe(mRightChecker);
        int n = mCheckList.Count;
        if (n == 0)
        {
            var board = Board;
            // With something still moving, that block's own landing comes back here.
            if (board != null && !board.hasMoving()) board.checkAll();
            return;
        }
        int score;
        if (n == 1)
        {
            var neighbour = mCheckList[0].Node.GetComponent<Block>()!;
            if (topCanMerge) pullDown(neighbour);
            else moveToTarget(neighbour.Node, neighbour);
            score = 8;
        }
        else
        {
            manyToThis();
            score = n == 2 ? 12 : 20;
        }
        Data.addScore(score, true);
        GamePanel.mergeCount += n;
        Data.addMergeCount();
    }

    private bool probe(Node checker)
    {
        var p = checker.Position;
        var found = World.Physics.OverlapCircle(new Vector2(p.X, p.Y), checkerRadius, mLayoutMask);
        var other = found?.Node.GetComponent<Block>();
        if (other == null || other.mNum != mNum) return false;
        mCheckList.Add(found!);
        return true;
    }

    /// <summary>The single merge with the block above: it comes down onto this one.</summary>
    private void pullDown(Block neighbour)
    {
        neighbour.isMoving = true;
        var to = Node.LocalPosition;
        neighbour.Node.LocalMoveTo(new Vector2(to.X, to.Y), GameConstant.DURATION_MERGE).SetEase(Ease.Linear).OnComplete(() =>
        {
            neighbour.isMoving = false;
            mNum *= 2;
            setUI();
            if (neighbour.hasCoin)
            {
                Data.addCoin(CoinValue);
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
    private void manyToThis()
    {
        var neighbours = mCheckList.Select(c => c.Node.GetComponent<Block>()!).ToList();
        var to = new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        var gather = Tweens.Sequence();
        foreach (var neighbour in neighbours)
        {
            gather.Insert(0, neighbour.Node.LocalMoveTo(to, GameConstant.DURATION_MERGE).SetEase(Ease.Linear));
            neighbour.isMoving = true;
            if (neighbour.hasCoin) Data.addCoin(CoinValue);
        }
        gather.OnComplete(() =>
        {
            mNum <<= neighbours.Count;
            setUI();
            foreach (var neighbour in neighbours)
            {
                neighbour.reset();
                neighbour.mCoin.SetActive(false);
                ObjectPoolManager.Instance.UnSpawn(neighbour.Node);
            }
            mCoin.SetActive(true);
            hasCoin = true;
            AMManager.Instance.play("move_merge");
            AndroidM.Instance.vibrator();
            EventBus.Instance.PostEvent(EventConstant.EVENT_HEAD_ANIMATION);
            count++;
            mWinPending = true;
            int life = mLife;
            MonoHelper.Instance.runNexFrame(() =>
            {
                if (life != mLife) return;
                mWinPending = false;
                checkWin();
            });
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
