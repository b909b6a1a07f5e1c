using Velmora.Engine.Core;

namespace Velmora.Engine.Tweening;

/// <summary>
/// A timed animation. A tween of d seconds applies its final value in the frame where its elapsed
/// time reaches d, then runs its completion callback. Tweens start playing in the frame after
/// they are made; inside a <see cref="Sequence"/> the sequence drives them.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;
    private Action? mOnComplete;
    private Action? mOnUpdate;
    private bool mBegun;
    private double mElapsed;

    protected Tween(World world, float duration)
    {
        World = world;
        Duration = Math.Max(0, duration);
        world.Tweens.Add(this);
    }

    public World World { get; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>The node the tween animates; a destroyed target ends the tween.</summary>
    public Node? Target { get; protected set; }

    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Alive: neither killed nor complete.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    internal bool Nested { get; set; }
    internal int CreatedFrame { get; set; }
    internal bool InRunner { get; set; }

    /// <summary>The whole length including the delay.</summary>
    public double TotalDuration => Delay + Duration;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }

    /// <summary>Adds a completion callback; several run in the order they were added.</summary>
    public Tween OnComplete(Action callback) { mOnComplete += callback; return this; }

    /// <summary>Adds a callback run after every step that changed the value.</summary>
    public Tween OnUpdate(Action callback) { mOnUpdate += callback; return this; }

    public void Pause() => IsPlaying = false;

    /// <summary>Plays a paused tween on from where it stopped.</summary>
    public void Play()
    {
        if (!IsActive) return;
        IsPlaying = true;
        if (!Nested && !InRunner) World.Tweens.Add(this);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) GoTo(TotalDuration);
        IsKilled = true;
        IsPlaying = false;
    }

    /// <summary>Whether the tween waits because time stands still for what it animates (<see cref="Node.TimeHold"/>).</summary>
    internal virtual bool IsHeld => Target is { } target && target.IsTimeHeld;

    /// <summary>Advances a free tween by a frame's time.</summary>
    internal void Advance(double dt)
    {
        if (!IsPlaying || !IsActive) return;
        GoTo(mElapsed + dt);
    }

    /// <summary>Moves the tween to a point of its own timeline (delay included).</summary>
    internal virtual void GoTo(double elapsed)
    {
        if (!IsActive) return;
        mElapsed = elapsed;
        double local = elapsed - Delay;
        if (local + Epsilon < 0) return;
        if (!mBegun)
        {
            mBegun = true;
            Begin();
        }
        bool done = local + Epsilon >= Duration;
        float t = done || Duration <= 0 ? 1f : (float)(local / Duration);
        Apply(Easing.Evaluate(Ease, t), local);
        mOnUpdate?.Invoke();
        if (done) Complete();
    }

    /// <summary>Captures the starting values, when the tween first runs after its delay.</summary>
    protected abstract void Begin();

    /// <summary>Applies the animated value at eased fraction <paramref name="eased"/>.</summary>
    protected abstract void Apply(float eased, double localTime);

    private void Complete()
    {
        if (!IsActive) return;
        IsComplete = true;
        IsPlaying = false;
        mOnComplete?.Invoke();
    }
}
