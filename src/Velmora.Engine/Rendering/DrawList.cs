using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The graphics of the scene in drawing order: by the sorting order of the nearest overriding
/// canvas, then depth-first hierarchy order. Rebuilt when the scene's shape changed since the last
/// call, without allocating once the lists have grown.
/// </summary>
internal sealed class DrawList
{
    private readonly World mWorld;
    private readonly List<Entry> mEntries = new();
    private readonly List<Graphic> mGraphics = new();
    private readonly EntryComparer mComparer = new();
    private int mBuiltVersion = -1;
    private Graphic? mHit;
    private int mHitOrder;

    public DrawList(World world) => mWorld = world;

    public IReadOnlyList<Graphic> Build()
    {
        // Input asks for the order at every press; between changes of the scene it stays the same.
        if (mBuiltVersion == mWorld.HierarchyVersion) return mGraphics;
        mBuiltVersion = mWorld.HierarchyVersion;
        mEntries.Clear();
        var roots = mWorld.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], 0);
        mEntries.Sort(mComparer);
        mGraphics.Clear();
        for (int i = 0; i < mEntries.Count; i++) mGraphics.Add(mEntries[i].Graphic);
        return mGraphics;
    }

    /// <summary>
    /// The last raycast target in drawing order whose rectangle holds a world point, or null. Uses the
    /// order when it is current; otherwise walks the scene backwards instead of building and sorting it
    /// (a press usually follows a change of the scene), testing only what could still be on top.
    /// </summary>
    public Graphic? TopAt(Vector2 point)
    {
        if (mBuiltVersion == mWorld.HierarchyVersion)
        {
            for (int i = mGraphics.Count - 1; i >= 0; i--)
            {
                var g = mGraphics[i];
                if (g.RaycastTarget && g.IsActiveAndEnabled && g.Contains(point)) return g;
            }
            return null;
        }
        mHit = null;
        mHitOrder = int.MinValue;
        var roots = mWorld.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) VisitBackwards(roots[i], 0, point);
        var hit = mHit;
        mHit = null;
        return hit;
    }

    // Backwards through the drawing sequence: a graphic met later lies under every one met before it
    // in its own sorting order, so it can only be on top with a higher order.
    private void VisitBackwards(Node node, int order, Vector2 point)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas { OverrideSorting: true } canvas && canvas.Enabled) order = canvas.SortingOrder;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--) VisitBackwards(children[i], order, point);
        if (mHit != null && order <= mHitOrder) return;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.Enabled && !g.IsDestroyed && g.Contains(point))
            {
                mHit = g;
                mHitOrder = order;
                return;
            }
        }
    }

    private void Visit(Node node, int order)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas { OverrideSorting: true } canvas && canvas.Enabled) order = canvas.SortingOrder;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                mEntries.Add(new Entry(order, mEntries.Count, g));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], order);
    }

    private readonly record struct Entry(int Order, int Sequence, Graphic Graphic);

    private sealed class EntryComparer : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    }
}
