using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>A 2D shape on its node's layer, found by overlap queries while active.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Whether a circle in world space overlaps the shape.</summary>
    public abstract bool OverlapsCircle(Vector2 center, float radius);

    protected Vector2 WorldCenter()
    {
        var p = Offset == Vector2.Zero ? Node.Position : Node.TransformPoint(new Vector3(Offset, 0));
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>An axis-aligned box of <see cref="Size"/> units, scaled with its node.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        var c = WorldCenter();
        var s = Node.LossyScale;
        float hx = Size.X * Math.Abs(s.X) / 2, hy = Size.Y * Math.Abs(s.Y) / 2;
        float dx = Math.Max(Math.Abs(center.X - c.X) - hx, 0);
        float dy = Math.Max(Math.Abs(center.Y - c.Y) - hy, 0);
        return dx * dx + dy * dy <= radius * radius;
    }
}

/// <summary>A circle of <see cref="Radius"/> units, scaled with its node.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        var c = WorldCenter();
        var s = Node.LossyScale;
        float r = Radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y)) + radius;
        return Vector2.DistanceSquared(center, c) <= r * r;
    }
}
