using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tweening;

/// <summary>Animates a float from a start value to an end value, reporting each step.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> mGetter;
    private readonly Action<float> mSetter;
    private readonly float mEnd;
    private float mStart;

    internal FloatTween(World world, Func<float> getter, Action<float> setter, float end, float duration)
        : base(world, duration)
    {
        mGetter = getter;
        mSetter = setter;
        mEnd = end;
    }

    /// <summary>The value of the last step.</summary>
    public float Value { get; private set; }

    protected override void Begin() => mStart = mGetter();

    protected override void Apply(float eased, double localTime)
    {
        Value = mStart + (mEnd - mStart) * eased;
        mSetter(Value);
    }
}

/// <summary>Which part of a node's transform a <see cref="NodeTween"/> animates.</summary>
public enum NodeProperty
{
    LocalPosition,
    WorldPosition,
    LocalY,
    Scale,
    ScaleX,
    ScaleY,
    RotationZ,
}

/// <summary>
/// Moves, scales or turns a node. Positions and scales interpolate component-wise; a z rotation
/// goes linearly from the current angle to the absolute target, through every full turn between.
/// </summary>
public sealed class NodeTween : Tween
{
    private readonly NodeProperty mProperty;
    private readonly Vector3 mEnd;
    private Vector3 mStart;

    internal NodeTween(World world, Node target, NodeProperty property, Vector3 end, float duration)
        : base(world, duration)
    {
        Target = target;
        mProperty = property;
        mEnd = end;
    }

    protected override void Begin()
    {
        var n = Target!;
        mStart = mProperty switch
        {
            NodeProperty.LocalPosition => n.LocalPosition,
            NodeProperty.WorldPosition => n.Position,
            NodeProperty.LocalY => new Vector3(n.LocalPosition.Y, 0, 0),
            NodeProperty.Scale => n.LocalScale,
            NodeProperty.ScaleX => new Vector3(n.LocalScale.X, 0, 0),
            NodeProperty.ScaleY => new Vector3(n.LocalScale.Y, 0, 0),
            NodeProperty.RotationZ => new Vector3(n.LocalRotationZ, 0, 0),
            _ => Vector3.Zero,
        };
    }

    protected override void Apply(float eased, double localTime)
    {
        var n = Target!;
        if (n.IsDestroyed) return;
        var v = eased >= 1 ? mEnd : mStart + (mEnd - mStart) * eased;
        switch (mProperty)
        {
            case NodeProperty.LocalPosition: n.LocalPosition = v; break;
            case NodeProperty.WorldPosition: n.Position = v; break;
            case NodeProperty.LocalY: n.LocalPosition = n.LocalPosition with { Y = v.X }; break;
            case NodeProperty.Scale: n.LocalScale = v; break;
            case NodeProperty.ScaleX: n.LocalScale = n.LocalScale with { X = v.X }; break;
            case NodeProperty.ScaleY: n.LocalScale = n.LocalScale with { Y = v.X }; break;
            case NodeProperty.RotationZ: n.LocalRotationZ = v.X; break;
        }
    }
}
