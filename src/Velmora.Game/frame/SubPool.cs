using Velmora.Engine.Core;
using Velmora.Engine.Resources;

namespace Velmora.Game.Frame;

/// <summary>
/// Every object made from one template. An object is free while its own active flag is off; the
/// oldest free one is handed out first, so the list grows only to the most ever in use at once.
/// </summary>
public sealed class SubPool
{
    private readonly List<Node> mPools = new();
    private readonly Template? mPrefab;

    public SubPool(Template? prefab) => mPrefab = prefab;

    public List<Node> Pools => mPools;

    public Node Spawn(string? customizeSpawn, object[]? customizeParam)
    {
        Node? obj = null;
        foreach (var n in mPools)
            if (!n.ActiveSelf) { obj = n; break; }
        if (obj == null)
        {
            if (mPrefab == null) throw new ArgumentException("The Object you want to instantiate is null.");
            obj = mPrefab.Instantiate(null);
            mPools.Add(obj);
        }
        obj.SetActive(true);
        var reusable = obj.GetComponent<IReusable>();
        if (string.IsNullOrEmpty(customizeSpawn))
        {
            reusable?.Spawn();
        }
        else
        {
            var method = reusable!.GetType().GetMethod(customizeSpawn);
            if (method != null) method.Invoke(reusable, customizeParam);
            else reusable.Spawn();
        }
        return obj;
    }

    public void UnSpawn(Node obj)
    {
        if (!containObj(obj)) return;
        obj.GetComponent<IReusable>()?.UnSpawn();
        obj.SetActive(false);
    }

    public void UnSpawnAll()
    {
        foreach (var n in mPools.ToArray())
            if (n.ActiveSelf) UnSpawn(n);
    }

    public bool containObj(Node obj) => mPools.Contains(obj);
}
