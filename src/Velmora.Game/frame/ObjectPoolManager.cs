using Velmora.Engine.Core;

namespace Velmora.Game.Frame;


/// <summary>One pool per resource path, made on the first spawn of that path and kept for the run.</summary>
public sealed class ObjectPoolManager : MonoSingleton<ObjectPoolManager>
{
    private readonly Dictionary<string, SubPool> mPools = new();

    public Node Spawn(string name, string? customizeSpawn = null, object[]? customizeParam = null)
    {
        if (!mPools.TryGetValue(name, out var pool)) pool = createNewObject(name);
        return pool.Spawn(customizeSpawn, customizeParam);
    }

    /// <summary>Gives an object back to the pool that made it; an object no pool made is left alone.</summary>
    public void UnSpawn(Node obj)
    {
        foreach (var pool in mPools.Values)
        {
            if (!pool.containObj(obj)) continue;
            pool.UnSpawn(obj);
            return;
        }
    }

    public void UnSpawnAll()
    {
        foreach (var pool in mPools.Values) pool.UnSpawnAll();
    }

    public SubPool GetPool(string Key) => mPools[Key];

    private SubPool createNewObject(string name)
    {
        var pool = new SubPool(World.Resources.LoadTemplate(name));
        mPools[name] = pool;
        return pool;
    }
}
