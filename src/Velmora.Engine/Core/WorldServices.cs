namespace Velmora.Engine;

/// <summary>
/// The world's registry: one entry per type for everything a run holds apart from the scene (the
/// game's settings, its host, its advertising network, its singletons, its counters). A new world
/// starts empty, so a test that makes a world starts from fresh services. Main thread only, like the
/// rest of the world.
/// </summary>
public sealed class WorldServices
{
    private object?[] mSlots = new object?[32];

    /// <summary>The entry of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        int slot = Slot<T>.Index;
        var slots = mSlots;
        return slot < slots.Length ? slots[slot] as T : null;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Find<T>() is { } found) return found;
        var made = make();
        // Making it may have registered one already (a component singleton records itself as it is made).
        if (Find<T>() is { } registered) return registered;
        Set(made);
        return made;
    }

    /// <summary>Makes <paramref name="value"/> the entry of type <typeparamref name="T"/>, replacing any.</summary>
    public void Set<T>(T? value) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot >= mSlots.Length) Array.Resize(ref mSlots, Math.Max(slot + 1, mSlots.Length * 2));
        mSlots[slot] = value;
    }

    // Every type asked for gets a fixed place in every world's table; the numbering is a fact of
    // the program (which types exist), not of a world, and never changes once given.
    private static class Slot<T>
    {
        public static readonly int Index = SlotNumbers.Next();
    }
}

internal static class SlotNumbers
{
    private static int sCount;

    public static int Next() => Interlocked.Increment(ref sCount) - 1;
}
