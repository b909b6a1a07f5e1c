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

    public static T Instance => sInstances.GetValue(World.Current, static _ => new T());
}
