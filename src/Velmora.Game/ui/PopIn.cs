using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Game.UI;

/// <summary>Lets a panel's card pop in: from a little small to its size with a soft overshoot.</summary>
public sealed class PopIn : Component
{
    private float mTime;

    public float Seconds { get; set; } = 0.22f;

    protected override void Awake() => Node.LocalScale = new Vector3(0.85f, 0.85f, 1);

    protected override void Update(float deltaTime)
    {
        if (mTime >= Seconds) return;
        mTime = Math.Min(Seconds, mTime + deltaTime);
        float t = mTime / Seconds;
        // Back-out curve: overshoots to about 1.04 before settling at 1.
        const float s = 1.4f;
        float u = t - 1;
        float k = 1 + (s + 1) * u * u * u + s * u * u;
        float scale = 0.85f + 0.15f * k;
        Node.LocalScale = new Vector3(scale, scale, 1);
    }
}
