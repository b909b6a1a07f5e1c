using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A component singleton: the stored component while its node exists, else the first active
/// component of the type in the scene, else a new node named after the class carrying a new one.
/// Derived creation hooks call this one first; it records the component being created.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? sInstance;

    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (sInstance != null && !sInstance.IsDestroyed && sInstance.World == world) return sInstance;
            sInstance = world.FindComponent<T>() ?? new Node(world, typeof(T).Name).AddComponent<T>();
            return sInstance;
        }
    }

    /// <summary>Whether an instance exists now, without creating one.</summary>
    public static bool HasInstance => sInstance != null && !sInstance.IsDestroyed && sInstance.World == World.Current;

    protected override void Awake() => sInstance = (T)this;
}
