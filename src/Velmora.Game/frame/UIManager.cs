/*
 * Keeps the open views on a stack and their nodes under one canvas node per layer. openView makes
 * the layers if needed, pauses the current top, takes the view from the cache or builds it from a
 * template, pushes it at once and sends its opening callbacks a frame later. A view whose own
 * layer is SCENES first empties the stack. Views leaving the stack go through RemoveView, which
 * parks a cacheable one for reuse and stops and destroys any other.
 */
using System.Diagnostics.CodeAnalysis;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Game.Frame;

/// <summary>
/// The view stack: one scene at the bottom, the panels opened over it above. Creates views by name
/// from their templates, places them on their layer under the root canvas and sends each view its
/// lifecycle callbacks.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    private const DynamicallyAccessedMemberTypes ViewMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    // The views registered for this world by the names they are opened by (written out so that a
    // native build keeps them), and the ones found by name since.
    private readonly Dictionary<string, Type?> mViewTypes = new();

    private Node? canvasTransform;
    private Stack<View>? mViews;
    /// <summary>
    /// Filled by class name but looked up by the opening name, so reuse needs the two to match. An
    /// entry stays here while its view is open again, hence the TryAdd when the view is put away.
    /// </summary>
    private readonly Dictionary<string, View> mCacheViews = new();
    private readonly Dictionary<LayerType, Node> mLayerObjects = new();
    private Node? mCacheGameObject;

    public Node CanvasTransform
    {
        get
        {
            if (canvasTransform == null || canvasTransform.IsDestroyed)
                canvasTransform = World.Current.Find("Canvas") ?? throw new InvalidOperationException("Canvas不存在");
            return canvasTransform;
        }
    }

    /// <summary>The open views, top first.</summary>
    public IReadOnlyList<View> Views => mViews?.ToArray() ?? [];

    public View? TopView => mViews != null && mViews.Count > 0 ? mViews.Peek() : null;

    public Node? GetLayer(LayerType type) => mLayerObjects.GetValueOrDefault(type);

    /// <summary>Makes a view known by its class's name, so that opening that name creates it.</summary>
    public void registerView<[DynamicallyAccessedMembers(ViewMembers)] T>() where T : View => mViewTypes[typeof(T).Name] = typeof(T);

    public void openScenes(string name, object? param = null) => openView(name, LayerType.SCENES, param);

    public void openPanel(string name, object? param = null) => openView(name, LayerType.PANEL, param);

    /// <summary>Removes the top view if it is a panel and resumes the new top.</summary>
    public void closeTopView()
    {
        if (mViews == null || mViews.Count == 0) return;
        // A scene on top stays in place, but the next line still sends it OnResume, as it does a
        // view uncovered by the pop.
        if (mViews.Peek().GetLayerType() == LayerType.PANEL) RemoveView(mViews.Pop());
        if (mViews.Count > 0) mViews.Peek().OnResume();
    }

    public void openView(string name, LayerType layerType, object? param = null)
    {
        checkLayer();
        if (mViews!.Count > 0)
        {
            var top = mViews.Peek();
            // Only the top is compared, and containing the name is enough: a top node named
            // WinPanel2 makes opening WinPanel do nothing, and its parameter is not delivered.
            if (top.Node.Name == name || top.Node.Name.Contains(name, StringComparison.Ordinal)) return;
            top.OnPause();
        }
        View view;
        if (mCacheViews.TryGetValue(name, out var cached))
        {
            view = cached;
            view.Node.SetParent(mLayerObjects[layerType]);
        }
        else
        {
            view = createView(name, layerType);
        }
        // The view's own layer decides this, not the layerType argument, which chose the parent
        // node and, for a new view, the template folder.
        if (view.GetLayerType() == LayerType.SCENES)
        {
            while (mViews.Count > 0) RemoveView(mViews.Pop());
        }
        mViews.Push(view);
        // The push is immediate but the callbacks wait a frame, so TopView can already return a
        // view that has not yet had OnDataInit or OnResume.
        MonoHelper.Instance.runNexFrame(() =>
        {
            if (param != null) view.OnDataInit(param);
            if (view.isCache()) view.OnCacheShow();
            view.OnResume();
        });
    }

    private View createView(string name, LayerType layerType)
    {
        // TIP has no template folder, so creating a view there ends in the exception below.
        string? path = layerType switch
        {
            LayerType.SCENES => "Scenes/" + name,
            LayerType.PANEL => "Panel/" + name,
            _ => null,
        };
        var template = path == null ? null : World.Current.Resources.LoadTemplate(path);
        if (template == null) throw new InvalidOperationException("找不到相应的预制体");
        var copy = template.Instantiate(mLayerObjects[layerType]);
        var view = copy.GetComponent<View>();
        if (view == null)
        {
            var type = ViewType(name) ?? throw new InvalidOperationException($"No view class named {name}");
            view = (View)copy.AddComponent(type);
        }
        return view;
    }

    private void RemoveView(View view)
    {
        if (view.isCache())
        {
            view.OnPause();
            createCacheObject();
            // Under the inactive cache node the view leaves the active hierarchy with its own flag
            // unchanged, so openView only has to move it back to a layer.
            view.Node.SetParent(mCacheGameObject);
            mCacheViews.TryAdd(view.GetType().Name, view);
            return;
        }
        view.OnStop();
        view.Node.Destroy();
    }

    /// <summary>
    /// Runs first in openView, which relies on the stack and the layers existing afterwards. The
    /// layers are made once, in ascending value: 50, 100, 150.
    /// </summary>
    private void checkLayer()
    {
        mViews ??= new Stack<View>();
        if (mLayerObjects.Count > 0) return;
        foreach (var type in Enum.GetValues<LayerType>().Order())
            mLayerObjects[type] = CreateLayerGameObject(type.ToString(), type);
    }

    private Node CreateLayerGameObject(string name, LayerType type)
    {
        var canvas = CanvasTransform;
        var layer = new Node(canvas.World, name.ToLowerInvariant(), canvas)
        {
            LocalPosition = System.Numerics.Vector3.Zero,
            LocalRotationZ = 0,
            LocalScale = System.Numerics.Vector3.One,
            Size = canvas.Size,
        };
        var layerCanvas = layer.AddComponent<Canvas>();
        layerCanvas.OverrideSorting = true;
        layerCanvas.SortingOrder = (int)type;
        return layer;
    }

    private void createCacheObject()
    {
        if (mCacheGameObject != null) return;
        mCacheGameObject = new Node(CanvasTransform.World, "cache", CanvasTransform);
        mCacheGameObject.SetActive(false);
    }

    [return: DynamicallyAccessedMembers(ViewMembers)]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification =
        "The game's views are registered by their typeof (GameViews); the search finds views that other assemblies (tests) add, under the JIT, where every type is there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = "As above: a view found by the search under the JIT has its constructor.")]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "As above: a view found by the search under the JIT has its constructor.")]
    private Type? ViewType(string name)
    {
        // A failed search is stored as null too, so an unknown name costs one scan of the
        // assemblies and later returns null at once.
        if (mViewTypes.TryGetValue(name, out var t)) return t;
        // An assembly that loads only in part still offers the types that did load; OfType drops
        // the nulls left for the rest.
        t = AppDomain.CurrentDomain.GetAssemblies()
            .SelectMany(a => { try { return a.GetTypes(); } catch (System.Reflection.ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); } })
            .FirstOrDefault(x => x.Name == name && typeof(View).IsAssignableFrom(x) && !x.IsAbstract);
        mViewTypes[name] = t;
        return t;
    }
}
