/*
 * Sets the node's height each frame from a sine of accumulated time, around the Y read in Start.
 */
using Velmora.Engine.Core;

namespace Velmora.Game.UI;

/// <summary>Bobs its node gently up and down around where it was placed.</summary>
public sealed class Bob : Component
{
    private float mBaseY;
    private float mTime;

    public float Amplitude { get; set; } = 14;
    public float Period { get; set; } = 1.6f;
    public float Phase { get; set; }

    protected override void Start() => mBaseY = Node.LocalPosition.Y;

    protected override void Update(float deltaTime)
    {
        mTime += deltaTime;
        // Phase counts in cycles, not radians: with 0.25, time zero sits at the peak, mBaseY + 14
        // by default.
        float y = mBaseY + Amplitude * MathF.Sin((mTime / Period + Phase) * MathF.Tau);
        Node.LocalPosition = Node.LocalPosition with { Y = y };
    }
}
