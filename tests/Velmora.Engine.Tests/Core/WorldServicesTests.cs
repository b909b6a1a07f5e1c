/*
 * Checks the per-world table of services, which is keyed by type, and the current world as seen
 * from different threads. Entries go in through Set or GetOrAdd and come back through Find, which
 * gives null where a type has no entry.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class WorldServicesTests
{
    private sealed record Entry(string Name);

    [Fact]
    public void EachWorldHoldsItsOwnEntriesAndMakesOneOnFirstAsking()
    {
        var first = new World();
        var second = new World();
        int made = 0;

        var a = first.Services.GetOrAdd(() => new Entry("a" + ++made));
        // The factory must not run again here: made stays 1 and the name stays "a1".
        var again = first.Services.GetOrAdd(() => new Entry("a" + ++made));
        second.Services.Set(new Entry("b"));

        Assert.Same(a, again);
        Assert.Equal((1, "a1", "b"), (made, first.Services.Find<Entry>()!.Name, second.Services.Find<Entry>()!.Name));
        Assert.Null(new World().Services.Find<Entry>());
        // Setting null takes the entry out, so Find answers as in a new world.
        first.Services.Set<Entry>(null);
        Assert.Null(first.Services.Find<Entry>());
    }

    [Fact]
    public void ManyKindsOfEntryStayApart()
    {
        var services = new World().Services;
        // Types made on the spot (list of list of ... of int) fill the table past its first size.
        var type = typeof(int);
        var types = new List<Type>();
        for (int i = 0; i < 40; i++) types.Add(type = typeof(List<>).MakeGenericType(type));
        // The types exist only at run time, so Set and Find are closed over each by reflection.
        // Every value is an empty list of exactly its key type, which lets IsType catch a mixed-up
        // entry.
        foreach (var t in types)
            typeof(WorldServices).GetMethod(nameof(WorldServices.Set))!.MakeGenericMethod(t).Invoke(services, [Activator.CreateInstance(t)]);
        services.Set(new Entry("kept"));

        Assert.Equal("kept", services.Find<Entry>()!.Name);
        foreach (var t in types)
            Assert.IsType(t, typeof(WorldServices).GetMethod(nameof(WorldServices.Find))!.MakeGenericMethod(t).Invoke(services, []));
    }

    [Fact]
    public async Task WorldsOnOtherThreadsAreEachTheirOwnCurrentWorld()
    {
        var mine = new World();
        var theirs = await Task.Run(() =>
        {
            var world = new World();
            // Current is read in the same task that made and ticked the world, before the result
            // crosses back.
            world.Tick(0.01f);
            return (Made: world, Current: World.Current);
        });

        Assert.Same(theirs.Made, theirs.Current);
        Assert.Same(mine, World.Current);
    }
}
