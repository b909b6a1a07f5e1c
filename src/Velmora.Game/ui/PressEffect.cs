using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Game.UI;

/// <summary>Gives a button its press feel: it sinks a little while held and springs back when let go.</summary>
public sealed class PressEffect : Component
{
    private Button? mButton;
    private float mScale = 1;

    protected override void Update(float deltaTime)
    {
        mButton ??= Node.GetComponent<Button>();
        if (mButton == null) return;
        float target = mButton.IsPressed ? 0.93f : 1f;
        if (mScale == target) return;
        // Ease towards the target: quick to press, a touch slower to release.
        float rate = mButton.IsPressed ? 30f : 18f;
        mScale += (target - mScale) * Math.Min(1f, rate * deltaTime);
        if (Math.Abs(mScale - target) < 0.001f) mScale = target;
        Node.LocalScale = new Vector3(mScale, mScale, 1);
    }
}
