using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Host;

/// <summary>The desktop's vibration: a brief shake of the whole view, a few units each way.</summary>
public sealed class ScreenShake : Component
{
    public const float Seconds = 0.15f;
    private const float Amplitude = 7f;

    private Node? mTarget;
    private Vector3 mRest;
    private float mLeft;

    /// <summary>Shakes <paramref name="target"/> (the root canvas); a shake already running starts over.</summary>
    public void Shake(Node target)
    {
        if (mLeft <= 0)
        {
            mTarget = target;
            mRest = target.LocalPosition;
        }
        mLeft = Seconds;
    }

    public bool IsShaking => mLeft > 0;

    protected override void Update(float deltaTime)
    {
        if (mLeft <= 0 || mTarget == null) return;
        mLeft -= deltaTime;
        if (mLeft <= 0 || mTarget.IsDestroyed)
        {
            if (!mTarget.IsDestroyed) mTarget.LocalPosition = mRest;
            mLeft = 0;
            return;
        }
        float strength = mLeft / Seconds * Amplitude;
        float x = (World.Random.Value() * 2 - 1) * strength;
        float y = (World.Random.Value() * 2 - 1) * strength;
        mTarget.LocalPosition = mRest + new Vector3(x, y, 0);
    }
}
