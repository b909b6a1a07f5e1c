namespace Velmora.Game.Frame;

/// <summary>The handler signatures of the event bus.</summary>
public static class EventDelegate
{
    public delegate void EventCallBack();
    public delegate void EventCallBack<T>(T arg);
    public delegate void EventCallBack<T, X>(T arg1, X arg2);
}
