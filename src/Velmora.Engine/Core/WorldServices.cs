namespace Velmora.Engine.Core;

/// <summary>
/// The world's registry: one entry per type for everything a run holds apart from the scene (the
/// game's settings, its host, its advertising network, its singletons, its counters). A new world
/// starts empty, so a test that makes a world starts from fresh services. Main thread only, like the
/// rest of the world.
/// </summary>
public sealed class WorldServices
{
    // An open-addressed table keyed by the type itself: a look-up hashes the type's handle (fixed
    // for the run) and probes once or twice, with nothing kept outside the world.
    private Type?[] mKeys = new Type?[64];
    private object?[] mValues = new object?[64];
    private int mCount;

    /// <summary>The entry of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        var type = typeof(T);
        var keys = mKeys;
        int mask = keys.Length - 1;
        for (int i = Hash(type) & mask; ; i = (i + 1) & mask)
        {
            var key = keys[i];
            if (key == null) return null;
            if (ReferenceEquals(key, type)) return mValues[i] as T;
        }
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
    public void Set<T>(T? value) where T : class => Put(typeof(T), value);

    private void Put(Type type, object? value)
    {
        int mask = mKeys.Length - 1;
        int i = Hash(type) & mask;
        while (mKeys[i] != null && !ReferenceEquals(mKeys[i], type)) i = (i + 1) & mask;
        if (mKeys[i] == null)
        {
            if ((mCount + 1) * 2 > mKeys.Length)
            {
                Grow();
                Put(type, value);
                return;
            }
            mKeys[i] = type;
            mCount++;
        }
        mValues[i] = value;
    }

    private static int Hash(Type type)
    {
        ulong handle = (ulong)type.TypeHandle.Value;
        return (int)((handle >> 4) ^ (handle >> 12));
    }

    private void Grow()
    {
        var (keys, values) = (mKeys, mValues);
        mKeys = new Type?[keys.Length * 2];
        mValues = new object?[keys.Length * 2];
        mCount = 0;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] is { } key) Put(key, values[i]);
    }
}
