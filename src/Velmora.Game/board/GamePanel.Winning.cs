using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;
using Velmora.Engine.Tweening;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

// The win: the target doubles, the board is cleared and refilled with the new target's halves.
public sealed partial class GamePanel
{
    private bool mWinning;
    private Sequence? mRefill;
    private Routine? mRefillSettle;

    /// <summary>From a winning merge until the settle pass after the refill.</summary>
    public bool isWinning => mWinning;

    /// <summary>Called by the winning block as its flight begins; nothing settles until the refill is done.</summary>
    public void beginWin()
    {
        mWinning = true;
        // Shown as won: a quit from here on wins at the next start.
        MapManager.Instance.setWon(true);
    }

    private void win()
    {
        int target = BoardModel.NextTarget(DataManager.Instance.getTargetNum());
        DataManager.Instance.setTargetNum(target);
        // In the same frame as the target, so a save holds either the win to come or its result.
        MapManager.Instance.setWon(false);
        foreach (var block in activeBlocks())
        {
            block.reset();
            ObjectPoolManager.Instance.UnSpawn(block.Node);
        }
        mModel.Clear();
        var cells = BoardModel.Refill(target);
        int k = cells.Length;
        var from = Node.Parent?.Find("targetContainer")?.Position ?? Node.Position;
        var refill = Tweens.Sequence();
        for (int i = 1; i <= k; i++)
        {
            var (column, row, number, _) = cells[i - 1];
            var block = takeBlock(0.1f);
            block.Node.Position = from;
            block.column = column;
            block.row = row;
            block.hasCoin = false;
            block.isHide = false;
            block.isMoveSlow = false;
            block.mNum = number;
            block.setUI();
            block.setClickable(isUseDJ);
            // The refill holds its cells from the start of its flight.
            landed(block);
            var spot = Node.Find("item" + i);
            var end = spot?.Position ?? Node.TransformPoint(new Vector3(initX[column], initY[row], 0));
            // Dealt out like plates: quick off the winning block, settling softly into the cell.
            refill.Append(block.Node.ScaleTo(1f, 0.5f).SetEase(Ease.OutQuad));
            refill.Join(block.Node.MoveTo(end, 0.5f).SetEase(Ease.OutQuad));
        }
        mRefill = refill;
        if (k < 1)
        {
            refill.Kill();
            refillDone();
            return;
        }
        refill.OnComplete(refillDone);
    }

    private void refillDone()
    {
        mRefill = null;
        mergeCount = 0;
        // The board's own routine, so that it waits while the board is held.
        mRefillSettle = StartRoutine(MonoHelper.Instance.nextFrame(() =>
        {
            mRefillSettle = null;
            mWinning = false;
            checkAll();
        }));
    }

    /// <summary>Ends a win that is under way (a restart): no refill, no settle pass from it.</summary>
    private void stopWin()
    {
        mRefill?.Kill();
        mRefill = null;
        mRefillSettle?.Stop();
        mRefillSettle = null;
        mWinning = false;
        MapManager.Instance.setWon(false);
        Node.Parent?.Find("WinBc")?.SetActive(false);
    }
}
