using System.Runtime.CompilerServices;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A plain manager created on first access and kept for the run. A run is one world: a new world
/// (a new game, or a test) starts with fresh managers.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<World, T> sInstances = new();

    // The managers are asked for many times a frame, nearly always in the same world.
    private static Entry? sLast;

    public static T Instance
    {
        get
        {
            var world = World.Current;
            var last = sLast;
            if (last != null && ReferenceEquals(last.World, world)) return last.Value;
            var value = sInstances.GetValue(world, static _ => new T());
            sLast = new Entry(world, value);
            return value;
        }
    }

    private sealed record Entry(World World, T Value);
}
