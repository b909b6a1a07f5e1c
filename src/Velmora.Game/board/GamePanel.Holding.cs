using Velmora.Engine.Core;
using Velmora.Game.Frame;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Board;

// The board waits while something is over it: one hold that every step of the turn asks.
public sealed partial class GamePanel
{
    private EventCallBack<bool> mPauseHandler = null!;
    private bool mScreenPause;
    private bool mWasCovered;
    private readonly List<Action> mWaiting = new();

    /// <summary>
    /// Whether the board waits: something is over it (<see cref="BoardCover"/>), or a screen posted
    /// "event_game_pause" with true and none of its ends has come since: its false, the close of the
    /// last cover, or a continue or restart after a loss (which posts no false). While it holds, time stands still on the board (its node's <see cref="Node.TimeHold"/>):
    /// no fall, landing, probe, merge move, pulse, win flight or refill advances, so nothing lands,
    /// merges, wins, loses or brings a red packet; and a next block or a settle pass asked for from
    /// outside (the end of a money flight, a closed panel) waits. All of it goes on where it stood.
    /// </summary>
    public bool isHeld => mScreenPause || BoardCover.IsCovered(World);

    private void holdWhileCovered()
    {
        Node.TimeHold = () => isHeld;
        mPauseHandler = pause => mScreenPause = pause;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_GAME_PAUSE, mPauseHandler);
    }

    /// <summary>A new start of the turn from a panel (continue, restart) ends any pause a screen asked for.</summary>
    private void endScreenPause() => mScreenPause = false;

    private void stopHolding() => EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_GAME_PAUSE, mPauseHandler);

    /// <summary>A step asked for while the board is held is kept until it is free; true when it was kept.</summary>
    private bool waitIfHeld(Action step)
    {
        if (!isHeld) return false;
        if (!mWaiting.Contains(step)) mWaiting.Add(step);
        return true;
    }

    protected override void Update(float deltaTime)
    {
        bool covered = BoardCover.IsCovered(World);
        // The last cover closing ends a pause a screen asked for with it, even when its end was never posted.
        if (mWasCovered && !covered) mScreenPause = false;
        mWasCovered = covered;
        if (mWaiting.Count == 0 || isHeld) return;
        var steps = mWaiting.ToArray();
        mWaiting.Clear();
        foreach (var step in steps) step();
    }
}
