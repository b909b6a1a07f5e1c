using Velmora.Engine.Core;

namespace Velmora.Game.Frame;

/// <summary>
/// A component singleton: the stored component while its node exists, else the first active
/// component of the type in the scene, else a new node named after the class carrying a new one.
/// Derived creation hooks call this one first; it records the component being created. The stored
/// component is the world's (in its <see cref="World.Services"/>).
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current;
            var stored = world.Services.Find<T>();
            if (stored != null && !stored.IsDestroyed) return stored;
            stored = world.FindComponent<T>() ?? new Node(world, typeof(T).Name).AddComponent<T>();
            world.Services.Set(stored);
            return stored;
        }
    }

    /// <summary>Whether an instance exists now, without creating one.</summary>
    public static bool HasInstance => World.Current.Services.Find<T>() is { IsDestroyed: false };

    protected override void Awake() => World.Services.Set((T)this);
}
