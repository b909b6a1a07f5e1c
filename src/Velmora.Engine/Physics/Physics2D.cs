using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>Overlap queries against the active colliders of the world.</summary>
public sealed class Physics2D
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly List<Collider2D> mColliders = new();

    internal Physics2D(World world) { }

    internal void Add(Collider2D collider) => mColliders.Add(collider);

    internal void RemoveDestroyed() => mColliders.RemoveAll(static c => c.IsDestroyed);

    /// <summary>An active collider on a layer of <paramref name="layerMask"/> overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        for (int i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            if (c.IsDestroyed || !c.Enabled || (layerMask & (1 << c.Node.Layer)) == 0) continue;
            if (!c.Node.ActiveInHierarchy) continue;
            if (c.OverlapsCircle(point, radius)) return c;
        }
        return null;
    }
}
