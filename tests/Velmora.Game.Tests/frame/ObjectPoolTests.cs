/*
 * Checks the reuse rules of ObjectPoolManager with one template whose nodes carry a Counting
 * component. Spawn hands out a free node or builds another, and UnSpawn deactivates the node but
 * keeps it in its pool. The constructor registers the template on the fixture's world before a
 * test spawns from it.
 */
using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Frame;

public class ObjectPoolTests
{
    private const string Path = "Prefabs/Thing";
    private readonly GameFixture mGame = new();

    public ObjectPoolTests()
    {
        mGame.World.Resources.RegisterTemplate(Path, () =>
        {
            var n = new Node("Thing");
            n.AddComponent<Counting>();
            return n;
        });
    }

    private static ObjectPoolManager Pool => ObjectPoolManager.Instance;

    [Fact]
    public void TheOldestFreeObjectIsHandedOutFirst()
    {
        var a = Pool.Spawn(Path);
        var b = Pool.Spawn(Path);
        var c = Pool.Spawn(Path);
        // Only b is free, so the next Spawn must return it; the pool stays at three nodes in
        // creation order.
        Pool.UnSpawn(b);
        Assert.Same(b, Pool.Spawn(Path));
        Assert.Equal(3, Pool.GetPool(Path).Pools.Count);
        Assert.Equal([a, b, c], Pool.GetPool(Path).Pools);
    }

    [Fact]
    public void AnActiveObjectUnderAnInactiveParentIsStillInUse()
    {
        var a = Pool.Spawn(Path);
        var parent = new Node("parent");
        parent.SetActive(false);
        // The parent makes a inactive in the hierarchy but leaves its own flag set. A pool judging
        // by the hierarchy would hand a out twice.
        a.SetParent(parent);
        var b = Pool.Spawn(Path);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void ObjectsOfNoPoolAreLeftAloneAndDoubleReturnsAreHarmless()
    {
        var a = Pool.Spawn(Path);
        var stranger = new Node("stranger");
        Pool.UnSpawn(stranger);
        Assert.True(stranger.ActiveSelf);
        Pool.UnSpawn(a);
        Pool.UnSpawn(a);
        Assert.False(a.ActiveSelf);
        // The second return runs the callback again, hence 2.
        Assert.Equal(2, a.GetComponent<Counting>()!.UnSpawns);
    }

    [Fact]
    public void UnSpawnAllGivesBackEachObjectInUseOnce()
    {
        var objects = Enumerable.Range(0, 4).Select(_ => Pool.Spawn(Path)).ToList();
        // Returned beforehand, so UnSpawnAll has to skip it, or its count would be 2.
        Pool.UnSpawn(objects[0]);
        Pool.UnSpawnAll();
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        Assert.Equal([1, 1, 1, 1], objects.Select(o => o.GetComponent<Counting>()!.UnSpawns));
        Assert.Equal([1, 1, 1, 1], objects.Select(o => o.GetComponent<Counting>()!.Spawns));
    }

    [Fact]
    public void APathWithoutTemplateGetsAPoolWhoseSpawnsFail()
    {
        Assert.Throws<ArgumentException>(() => Pool.Spawn("Prefabs/Missing"));
        // The failed Spawn still leaves an empty pool behind, whereas a path that was never
        // spawned has none and throws.
        Assert.Empty(Pool.GetPool("Prefabs/Missing").Pools);
        Assert.Throws<KeyNotFoundException>(() => Pool.GetPool("Prefabs/Never"));
    }

    private sealed class Counting : ReusableObject
    {
        public int Spawns;
        public int UnSpawns;
        public override void Spawn() => Spawns++;
        public override void UnSpawn() => UnSpawns++;
    }
}
