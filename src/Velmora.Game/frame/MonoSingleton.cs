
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
