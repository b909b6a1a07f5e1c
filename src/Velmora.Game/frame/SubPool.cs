
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
