using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velmora.Engine.Routines;

namespace Velmora.Engine.Core;

/// <summary>
/// Behaviour attached to a node. Hooks, in the order the world calls them:
/// <see cref="Awake"/> when added (for a built tree: once the whole tree exists),
/// <see cref="Start"/> before the component's first frame while its node is active,
/// <see cref="Update"/> every frame while active and enabled,
/// <see cref="OnDestroy"/> at the end of the frame in which its node was destroyed.
/// </summary>
// Which types have an update hook of their own is asked of their methods (UpdateHooks), and a
// component can be added by its type: a native build keeps both for every component type.
[DynamicallyAccessedMembers(UpdateHooks.Looked | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class Component
{
    private bool mAwoken;
    private bool mEnabled = true;

    public Node Node { get; internal set; } = null!;

    /// <summary>A disabled component gets no start or update hooks.</summary>
    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            // A component enabled again may be due its start hook.
            Node?.World.HierarchyChanged();
        }
    }

    public bool Started { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    public World World => Node.World;
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && Node.ActiveInHierarchy;

    /// <summary>Creation hook.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once, before the first frame in which the component is active.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs every frame while the component is active and enabled.</summary>
    protected internal virtual void Update(float deltaTime) { }

    /// <summary>Destruction hook, at the end of the frame in which destruction was asked.</summary>
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    internal void RunAwake()
    {
        if (mAwoken) return;
        mAwoken = true;
        Awake();
    }
}
