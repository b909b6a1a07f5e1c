namespace Velmora.Engine;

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
