using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>Something drawn in the node's rectangle; a raycast target receives presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses over this graphic stop here (and bubble to its handlers).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The world rectangle: centre, size after scale, and z rotation.</summary>
    public (Vector2 Center, Vector2 Size, float Rotation) WorldRect()
    {
        var s = Node.LossyScale;
        var p = Node.Position;
        return (new Vector2(p.X, p.Y), new Vector2(Node.Size.X * Math.Abs(s.X), Node.Size.Y * Math.Abs(s.Y)), Node.RotationZ);
    }

    /// <summary>Whether a world point lies inside the (unrotated) rectangle.</summary>
    public bool Contains(Vector2 world)
    {
        var (c, size, _) = WorldRect();
        return Math.Abs(world.X - c.X) <= size.X / 2 && Math.Abs(world.Y - c.Y) <= size.Y / 2;
    }
}
