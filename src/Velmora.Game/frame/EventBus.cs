/*
 * Lets parts of the game signal each other by event name without holding references. The public
 * overloads for zero, one or two arguments pass their delegate type to the shared Add, Remove and
 * HandlersFor, which compare it with the type stored for that name. Handler arrays are replaced
 * and not edited, so a handler may register or unregister during a post without disturbing the
 * running loop. Calls are direct and synchronous, in registration order.
 */
using Velmora.Engine.Core;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Frame;

/// <summary>
/// The in-process publish/subscribe hub. Each event name is bound to one handler signature while
/// it has handlers; registering, removing or posting with another signature is a programming error
/// raised at once. A post calls the handler list stored at the moment of the post.
/// </summary>
public sealed class EventBus : Singleton<EventBus>
{
    private readonly Dictionary<string, Entry> mDelegates = new();

    public void RegisterEvent(string eventName, EventCallBack callBack) => Add(eventName, typeof(EventCallBack), callBack);
    public void RegisterEvent<T>(string eventName, EventCallBack<T> callBack) => Add(eventName, typeof(EventCallBack<T>), callBack);
    public void RegisterEvent<T, X>(string eventName, EventCallBack<T, X> callBack) => Add(eventName, typeof(EventCallBack<T, X>), callBack);

    public void UnRegisterEvent(string eventName, EventCallBack callBack) => Remove(eventName, typeof(EventCallBack), callBack);
    public void UnRegisterEvent<T>(string eventName, EventCallBack<T> callBack) => Remove(eventName, typeof(EventCallBack<T>), callBack);
    public void UnRegisterEvent<T, X>(string eventName, EventCallBack<T, X> callBack) => Remove(eventName, typeof(EventCallBack<T, X>), callBack);

    public void PostEvent(string eventName)
    {
        var handlers = HandlersFor(eventName, typeof(EventCallBack));
        if (handlers == null) return;
        // An exception from a handler leaves the loop and reaches the poster, so the handlers
        // after it are not called.
        foreach (var h in handlers) ((EventCallBack)h)();
    }

    /// <summary>
    /// T comes from the argument's static type and must match exactly: posting an int to handlers
    /// registered with EventCallBack&lt;long&gt; throws, with no conversion.
    /// </summary>
    public void PostEvent<T>(string eventName, T arg)
    {
        var handlers = HandlersFor(eventName, typeof(EventCallBack<T>));
        if (handlers == null) return;
        foreach (var h in handlers) ((EventCallBack<T>)h)(arg);
    }

    public void PostEvent<T, X>(string eventName, T arg1, X arg2)
    {
        var handlers = HandlersFor(eventName, typeof(EventCallBack<T, X>));
        if (handlers == null) return;
        foreach (var h in handlers) ((EventCallBack<T, X>)h)(arg1, arg2);
    }

    /// <summary>How many handlers an event has now; 0 when it has no entry.</summary>
    public int HandlerCount(string eventName) => mDelegates.TryGetValue(eventName, out var e) ? e.Handlers.Length : 0;

    /// <summary>
    /// Differs from HandlerCount &gt; 0: registering a null callback under a new name leaves an
    /// entry with no handlers.
    /// </summary>
    public bool HasEntry(string eventName) => mDelegates.ContainsKey(eventName);

    private void Add(string eventName, Type signature, Delegate? callBack)
    {
        var entry = checkBeforeAdd(eventName, signature);
        if (callBack == null) return;
        // Builds a new array so that a post in progress keeps its own. Duplicates are kept: a
        // callback added twice is called twice per post and needs two removals.
        mDelegates[eventName] = new Entry(signature, [.. entry.Handlers, callBack]);
    }

    private void Remove(string eventName, Type signature, Delegate? callBack)
    {
        if (!checkBeforeRemove(eventName, signature, out var entry)) return;
        // Delegates compare by target and method, so passing the same instance method again finds
        // it, while a lambda written out a second time does not. The latest match goes: [A, B, A]
        // without A becomes [A, B]. A null or unknown callback gives -1 and leaves the list as it
        // was.
        int last = callBack == null ? -1 : Array.LastIndexOf(entry.Handlers, callBack);
        if (last >= 0)
        {
            var list = entry.Handlers.ToList();
            list.RemoveAt(last);
            mDelegates[eventName] = entry with { Handlers = list.ToArray() };
        }
        // Dropping the emptied entry frees the name for another signature.
        checkAfterRemove(eventName);
    }

    private Entry checkBeforeAdd(string eventName, Type signature)
    {
        if (!mDelegates.TryGetValue(eventName, out var entry))
        {
            entry = new Entry(signature, []);
            mDelegates[eventName] = entry;
        }
        if (entry.Handlers.Length > 0 && entry.Signature != signature)
            throw new InvalidOperationException(string.Format("添加事件监听的类{0}和已存在的事件类型{1}不一致)", TypeName(signature), TypeName(entry.Signature)));
        return entry;
    }

    private bool checkBeforeRemove(string eventName, Type signature, out Entry entry)
    {
        if (!mDelegates.TryGetValue(eventName, out entry!))
        {
            World.Current.Log.Warning("没有相应的事件需要移除");
            return false;
        }
        if (entry.Handlers.Length == 0)
            throw new InvalidOperationException(string.Format("没有对应的{0}的事件类型", TypeName(signature)));
        if (entry.Signature != signature)
            throw new InvalidOperationException(string.Format("要移除的事件类型{0}和已存在的事件类型{1}不一致", TypeName(signature), TypeName(entry.Signature)));
        return true;
    }

    private void checkAfterRemove(string eventName)
    {
        if (mDelegates.TryGetValue(eventName, out var entry) && entry.Handlers.Length == 0) mDelegates.Remove(eventName);
    }

    /// <summary>
    /// Null means the name has no entry, which makes a post do nothing.
    /// </summary>
    private Delegate[]? HandlersFor(string eventName, Type signature)
    {
        if (!mDelegates.TryGetValue(eventName, out var entry)) return null;
        if (entry.Handlers.Length == 0 || entry.Signature != signature) throw new InvalidOperationException("广播事件类型错误");
        return entry.Handlers;
    }

    /// <summary>"EventCallBack&lt;Boolean&gt;" rather than the runtime's mangled name.</summary>
    private static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        // Cuts the arity suffix: "EventCallBack`2" with int and string becomes
        // "EventCallBack<Int32, String>". The recursion formats nested generic arguments the same
        // way.
        var name = type.Name[..type.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }

    private sealed record Entry(Type Signature, Delegate[] Handlers);
}
