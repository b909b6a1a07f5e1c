using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tweening;

/// <summary>Makers of tweens and sequences in the current world.</summary>
public static class Tweens
{
    public static Sequence Sequence() => new(World.Current);

    /// <summary>A float animation from the getter's value (read when it starts) to <paramref name="end"/>.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(World.Current, getter, setter, end, duration);

    /// <summary>A float animation from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static FloatTween Float(float from, float to, float duration, Action<float> onValue) =>
        new(World.Current, () => from, onValue, to, duration);

    public static NodeTween LocalMoveTo(this Node node, Vector3 target, float duration) =>
        new(node.World, node, NodeProperty.LocalPosition, target, duration);

    public static NodeTween LocalMoveTo(this Node node, Vector2 target, float duration) =>
        node.LocalMoveTo(new Vector3(target, node.LocalPosition.Z), duration);

    public static NodeTween MoveTo(this Node node, Vector3 worldTarget, float duration) =>
        new(node.World, node, NodeProperty.WorldPosition, worldTarget, duration);

    public static NodeTween LocalMoveYTo(this Node node, float y, float duration) =>
        new(node.World, node, NodeProperty.LocalY, new Vector3(y, 0, 0), duration);

    public static NodeTween ScaleTo(this Node node, float scale, float duration) =>
        new(node.World, node, NodeProperty.Scale, new Vector3(scale), duration);

    public static NodeTween ScaleTo(this Node node, Vector3 scale, float duration) =>
        new(node.World, node, NodeProperty.Scale, scale, duration);

    public static NodeTween ScaleXTo(this Node node, float x, float duration) =>
        new(node.World, node, NodeProperty.ScaleX, new Vector3(x, 0, 0), duration);

    public static NodeTween ScaleYTo(this Node node, float y, float duration) =>
        new(node.World, node, NodeProperty.ScaleY, new Vector3(y, 0, 0), duration);

    /// <summary>Turns to an absolute z angle in degrees, through every full turn on the way.</summary>
    public static NodeTween RotateZTo(this Node node, float degrees, float duration) =>
        new(node.World, node, NodeProperty.RotationZ, new Vector3(degrees, 0, 0), duration);
}
