using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Game.Frame;

/// <summary>
/// The base of every view: at start it indexes the view's nodes by name and wires each node named
/// "Btn" + X to the view's public operation "Do" + X, which receives the node.
/// </summary>
// Handlers are found by name (OnClick): a native build keeps the public methods of every view.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class BaseView<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T> : View where T : BaseView<T>
{
    private static readonly Dictionary<string, Action<T, Node>?> sHandlers = new();
    protected readonly Dictionary<string, Node> mAllTransforms = new();

    /// <summary>Start hook: binds the buttons, then runs <see cref="View.OnStart"/>.</summary>
    protected override void Start()
    {
        initClick();
        OnStart();
    }

    /// <summary>The node of the view recorded under <paramref name="name"/>.</summary>
    public Node getTransformWithName(string name)
    {
        if (mAllTransforms.TryGetValue(name, out var node)) return node;
        throw new InvalidOperationException("There is no such object in this panel>>>>" + GetType().Name);
    }

    /// <summary>Calls the handler named after the clicked node; a node without one is inert.</summary>
    public virtual void OnClick(Node target)
    {
        if (!target.Name.Contains("Btn", StringComparison.Ordinal)) return;
        var handlerName = "Do" + target.Name[3..];
        if (GetType() != typeof(T))
        {
            // A view derived further than its own type argument: looked up on the spot.
            Handler(GetType().GetMethod(handlerName, Lookup, [typeof(Node)]))?.Invoke(this, [target]);
            return;
        }
        Action<T, Node>? handler;
        lock (sHandlers)
        {
            if (!sHandlers.TryGetValue(handlerName, out handler))
            {
                handler = Handler(typeof(T).GetMethod(handlerName, Lookup, [typeof(Node)]))?.CreateDelegate<Action<T, Node>>();
                sHandlers[handlerName] = handler;
            }
        }
        handler?.Invoke((T)this, target);
    }

    private const BindingFlags Lookup = BindingFlags.Public | BindingFlags.Instance;

    private static MethodInfo? Handler(MethodInfo? method) => method != null && method.ReturnType == typeof(void) ? method : null;

    public override void OnDataInit(object param) { }
    public override void OnStop() { }
    public override void OnCacheShow() { }

    private void initClick()
    {
        foreach (var node in Node.SelfAndDescendants())
        {
            if (!mAllTransforms.TryAdd(node.Name, node))
                World.Log.Warning("There are objects with the same name in this panel");
            if (!node.Name.StartsWith("Btn", StringComparison.Ordinal)) continue;
            var target = node;
            var button = node.GetComponent<Button>();
            if (button != null)
            {
                button.AddListener(() => OnClick(target));
                continue;
            }
            ComponentEtx.GetOrAddComponent<ButtonEtx>(node).onButtonClick = OnClick;
        }
    }
}
