using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Game.Board;

/// <summary>
/// A short effect on a block (landing puff, combo sparkles): each time its node is switched on it
/// grows from <see cref="fromScale"/> to <see cref="toScale"/> while it fades, then switches itself off.
/// </summary>
public sealed class BlockEffect : Component
{
    public float duration = 0.4f;
    public float fromScale = 0.7f;
    public float toScale = 1.2f;
    public float spinDegrees;

    private Image? mImage;
    private float mTime;
    private int mLastFrame = int.MinValue;

    /// <summary>Starts the effect over (it is switched on again while still playing).</summary>
    public void restart()
    {
        mTime = 0;
        mLastFrame = World.FrameCount;
        apply(0);
    }

    protected override void Awake() => mImage = GetComponent<Image>();

    protected override void Update(float deltaTime)
    {
        // Held with the board: the effect stays as it stood and plays on when the board does.
        if (Node.IsTimeHeld)
        {
            mLastFrame = World.FrameCount;
            return;
        }
        // Not updated last frame: the node was off, so this is a fresh start.
        if (World.FrameCount - mLastFrame > 1) mTime = 0;
        mLastFrame = World.FrameCount;
        mTime += deltaTime;
        float t = Math.Min(1, mTime / duration);
        apply(t);
        if (t >= 1) Node.SetActive(false);
    }

    private void apply(float t)
    {
        float grow = Easing.Evaluate(Ease.OutQuad, t);
        Node.LocalScale = new Vector3(fromScale + (toScale - fromScale) * grow);
        Node.LocalRotationZ = spinDegrees * grow;
        if (mImage != null) mImage.Color = mImage.Color.WithAlpha((byte)(255 * (1 - t) * (1 - t)));
    }
}
