using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// A scene object: a name, a parent, ordered children, an own active flag, a local transform
/// (position, scale, z rotation in degrees), a size for UI hit tests and layout, and components.
/// Positions are in reference-canvas units with y up; a node's rectangle is centred on its position.
/// </summary>
public sealed class Node
{
    private readonly List<Node> mChildren = new();
    private readonly List<Component> mComponents = new();
    private Node? mParent;
    private bool mActiveSelf = true;
    private bool mActiveInHierarchy;
    private int mActiveVersion = -1;
    private Vector3 mLocalPosition;
    private Vector3 mLocalScale = Vector3.One;
    private float mLocalRotationZ;
    // The world position and scale, as of the world's transform count when they were worked out.
    private Vector3 mWorldPosition;
    private Vector3 mWorldScale;
    private long mWorldVersion = -1;

    public Node(string name, Node? parent = null) : this(World.Current, name, parent) { }

    public Node(World world, string name, Node? parent = null)
    {
        World = world;
        Name = name;
        if (parent != null) SetParent(parent);
        else world.AddRoot(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public int Layer { get; set; }

    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set
        {
            mLocalPosition = value;
            World.TransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            mLocalScale = value;
            World.TransformChanged();
        }
    }

    public float LocalRotationZ
    {
        get => mLocalRotationZ;
        set
        {
            mLocalRotationZ = value;
            World.TransformChanged();
        }
    }

    public Vector2 Size { get; set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyScheduled { get; set; }

    public Node? Parent => mParent;
    public IReadOnlyList<Node> Children => mChildren;
    public int ChildCount => mChildren.Count;
    public IReadOnlyList<Component> Components => mComponents;

    public bool ActiveSelf => mActiveSelf;

    /// <summary>
    /// While this answers true, time stands still for the node and everything under it: the tweens
    /// that animate those nodes do not advance and the routines of their components do not resume
    /// (a wait of seconds keeps what was left of it). Game time goes on everywhere else. Asked at
    /// every step, so a hold that begins or ends mid-frame counts from that step on.
    /// </summary>
    public Func<bool>? TimeHold { get; set; }

    /// <summary>Whether time stands still here: this node's <see cref="TimeHold"/> or an ancestor's says so.</summary>
    public bool IsTimeHeld
    {
        get
        {
            for (var n = this; n != null; n = n.mParent)
                if (n.TimeHold is { } hold && hold()) return true;
            return false;
        }
    }

    /// <summary>Active only when this node and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Most frames change no active flag or parent: the answer of the last walk still holds.
            int version = World.HierarchyVersion;
            if (mActiveVersion == version) return mActiveInHierarchy;
            bool active = !IsDestroyed;
            for (var n = this; active && n != null; n = n.mParent)
                if (!n.mActiveSelf) active = false;
            mActiveInHierarchy = active;
            mActiveVersion = version;
            return active;
        }
    }

    public void SetActive(bool active)
    {
        if (mActiveSelf == active) return;
        mActiveSelf = active;
        World.HierarchyChanged();
    }

    public Node GetChild(int index) => mChildren[index];

    public int SiblingIndex => mParent?.mChildren.IndexOf(this) ?? World.Roots.ToList().IndexOf(this);

    public void SetAsLastSibling()
    {
        if (mParent == null) return;
        mParent.mChildren.Remove(this);
        mParent.mChildren.Add(this);
        World.HierarchyChanged();
    }

    /// <summary>Moves the node under <paramref name="parent"/> (null: to the scene's roots), keeping its local transform.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (parent == mParent) return;
        for (var p = parent; p != null; p = p.mParent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        var world = Position;
        var scale = LossyScale;
        if (mParent != null) mParent.mChildren.Remove(this);
        else World.RemoveRoot(this);
        mParent = parent;
        World.HierarchyChanged();
        if (parent != null) parent.mChildren.Add(this);
        else if (!IsDestroyed) World.AddRoot(this);
        if (worldPositionStays)
        {
            Position = world;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(scale.X / ps.X, scale.Y / ps.Y, scale.Z / ps.Z);
        }
    }

    /// <summary>World position: the parents' transforms applied to the local position.</summary>
    public Vector3 Position
    {
        get
        {
            if (mParent == null) return mLocalPosition;
            RefreshWorld();
            return mWorldPosition;
        }
        set => LocalPosition = mParent == null ? value : mParent.InverseTransformPoint(value);
    }

    /// <summary>World scale: the product of the local scales up to the root.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (mParent == null) return mLocalScale;
            RefreshWorld();
            return mWorldScale;
        }
    }

    // Queries (probes, presses, drawing) ask for the same world positions many times between changes.
    private void RefreshWorld()
    {
        long version = World.TransformVersion;
        if (mWorldVersion == version) return;
        mWorldPosition = mParent!.TransformPoint(mLocalPosition);
        mWorldScale = mParent.LossyScale * mLocalScale;
        mWorldVersion = version;
    }

    /// <summary>World z rotation in degrees.</summary>
    public float RotationZ => mParent == null ? LocalRotationZ : mParent.RotationZ + LocalRotationZ;

    /// <summary>A point of this node's local space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local * LocalScale;
        if (LocalRotationZ != 0) p = Rotate(p, LocalRotationZ);
        p += LocalPosition;
        return mParent == null ? p : mParent.TransformPoint(p);
    }

    /// <summary>A world point in this node's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = mParent == null ? world : mParent.InverseTransformPoint(world);
        p -= LocalPosition;
        if (LocalRotationZ != 0) p = Rotate(p, -LocalRotationZ);
        return new Vector3(Safe(p.X, LocalScale.X), Safe(p.Y, LocalScale.Y), Safe(p.Z, LocalScale.Z));
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public Component AddComponent(Component component)
    {
        component.Node = this;
        mComponents.Add(component);
        World.HierarchyChanged();
        World.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this node or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in mChildren)
        {
            if (!includeInactive && !child.mActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in SelfAndDescendants())
            if (includeInactive || n.ActiveInHierarchy) n.GetComponents(list);
        return list;
    }

    /// <summary>A descendant by a path of child names separated by '/', such as "content/title".</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var child in node.mChildren)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>This node or a descendant with the name, depth first.</summary>
    public Node? FindInHierarchy(string name, bool activeOnly = false)
    {
        if (activeOnly && !mActiveSelf) return null;
        if (Name == name && (!activeOnly || ActiveInHierarchy)) return this;
        foreach (var child in mChildren)
        {
            var found = child.FindInHierarchy(name, activeOnly);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This node, then its descendants depth first in sibling order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < mChildren.Count; i++)
            foreach (var n in mChildren[i].SelfAndDescendants())
                yield return n;
    }

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public void Destroy() => World.ScheduleDestroy(this);

    public override string ToString() => Name;

    private static Vector3 Rotate(Vector3 p, float degrees)
    {
        double r = degrees * Math.PI / 180.0;
        float c = (float)Math.Cos(r), s = (float)Math.Sin(r);
        return new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
    }

    private static float Safe(float v, float scale) => scale == 0 ? 0 : v / scale;
}
