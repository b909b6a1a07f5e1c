using Velmora.Engine.Core;

namespace Velmora.Engine.Tweening;

/// <summary>Advances the free tweens once per frame and forgets the ones that ended.</summary>
public sealed class TweenRunner
{
    private readonly World mWorld;
    private readonly List<Tween> mTweens = new();
    private readonly List<Tween> mStepping = new();

    internal TweenRunner(World world) => mWorld = world;

    /// <summary>Tweens the runner still holds (playing or paused).</summary>
    public int Count => mTweens.Count;

    internal void Add(Tween tween)
    {
        if (tween.InRunner) return;
        tween.InRunner = true;
        tween.CreatedFrame = mWorld.FrameCount;
        mTweens.Add(tween);
    }

    internal void Remove(Tween tween)
    {
        if (!tween.InRunner) return;
        tween.InRunner = false;
        mTweens.Remove(tween);
    }

    /// <summary>Kills every free tween that animates <paramref name="target"/>.</summary>
    public void KillTweensOf(Node target)
    {
        foreach (var t in mTweens)
            if (t.Target == target) t.Kill();
    }

    internal void Step(float dt)
    {
        // Callbacks may make tweens or move running ones into a sequence: step the tweens as they
        // stood when the step began, skipping those a sequence has taken over since.
        mStepping.AddRange(mTweens);
        foreach (var t in mStepping)
        {
            if (!t.InRunner || !t.IsActive) continue;
            // A tween made in this frame starts with the next one, so its time counts from its creation.
            if (t.CreatedFrame == mWorld.FrameCount) continue;
            if (t.Target != null && t.Target.IsDestroyed) { t.Kill(); continue; }
            if (t.IsHeld) continue;
            try { t.Advance(dt); }
            catch (Exception e) { mWorld.Log.Error($"tween: {e}"); }
        }
        mStepping.Clear();
        for (int i = mTweens.Count - 1; i >= 0; i--)
        {
            var t = mTweens[i];
            if (!t.IsActive) { t.InRunner = false; mTweens.RemoveAt(i); }
        }
    }
}
