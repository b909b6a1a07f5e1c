using Velmora.Engine.Core;

namespace Velmora.Game.Frame;

/// <summary>
/// A plain manager created on first access and kept for the run. A run is one world: the manager
/// is the current world's (kept in its <see cref="World.Services"/>), so a new world (a new game,
/// or a test) starts with fresh managers.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T Instance => World.Current.Services.GetOrAdd(static () => new T());
}
