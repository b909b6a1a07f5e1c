using Velmora.Engine.Core;

namespace Velmora.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a given time;
/// intervals add waiting time. The sequence completes when its timeline has run to the end.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween? Tween, Action? Callback)> mItems = new();
    private readonly List<bool> mCallbackDone = new();
    private double mEnd;
    private double mLastStart;

    internal Sequence(World world) : base(world, 0) { }

    /// <summary>Places the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        mLastStart = mEnd;
        return Place(mEnd, tween);
    }

    /// <summary>Starts the tween together with the last appended (or joined) one.</summary>
    public Sequence Join(Tween tween) => Place(mLastStart, tween);

    /// <summary>Places the tween at an absolute time of the timeline.</summary>
    public Sequence Insert(double atTime, Tween tween) => Place(atTime, tween);

    /// <summary>Adds waiting time at the end of the timeline.</summary>
    public Sequence AppendInterval(double seconds)
    {
        mEnd += Math.Max(0, seconds);
        Duration = (float)mEnd;
        return this;
    }

    /// <summary>Runs a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        mItems.Add((mEnd, null, callback));
        mCallbackDone.Add(false);
        return this;
    }

    // A sequence waits while any node it animates is held, so its timeline stays in step.
    internal override bool IsHeld
    {
        get
        {
            foreach (var (_, tween, _) in mItems)
                if (tween != null && tween.IsActive && tween.IsHeld) return true;
            return false;
        }
    }

    protected override void Begin() { }

    protected override void Apply(float eased, double localTime)
    {
        // At its end the sequence takes every item to its own end: the timeline's length is kept in
        // single precision, so the last frame may fall a hair short of an item's end time.
        bool atEnd = localTime + 1e-6 >= Duration;
        for (int i = 0; i < mItems.Count; i++)
        {
            var (start, tween, callback) = mItems[i];
            double itemTime = localTime - start;
            if (itemTime < -1e-6 && !atEnd) continue;
            if (tween != null)
            {
                if (tween.IsActive) tween.GoTo(atEnd ? Math.Max(itemTime, tween.TotalDuration) : itemTime);
            }
            else if (!mCallbackDone[i])
            {
                mCallbackDone[i] = true;
                callback!();
            }
        }
    }

    internal override void GoTo(double elapsed)
    {
        // A sequence runs linearly; the eases belong to its tweens.
        if (Ease != Ease.Linear) SetEase(Ease.Linear);
        base.GoTo(elapsed);
    }

    private Sequence Place(double at, Tween tween)
    {
        tween.Nested = true;
        World.Tweens.Remove(tween);
        mItems.Add((at, tween, null));
        mCallbackDone.Add(false);
        mEnd = Math.Max(mEnd, at + tween.TotalDuration);
        Duration = (float)mEnd;
        return this;
    }
}
