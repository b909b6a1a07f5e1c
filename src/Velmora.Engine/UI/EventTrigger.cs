namespace Velmora.Engine;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    Drag,
}

/// <summary>One binding of an <see cref="EventTrigger"/>: an event kind and its callback.</summary>
public sealed record EventTriggerEntry(EventTriggerType Type, Action<PointerEventData> Callback);

/// <summary>Calls bound callbacks on press, release and drag over its node.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public List<EventTriggerEntry> Triggers { get; set; } = new();

    public void OnPointerDown(PointerEventData data) => Fire(EventTriggerType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Fire(EventTriggerType.PointerUp, data);
    public void OnDrag(PointerEventData data) => Fire(EventTriggerType.Drag, data);

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        var list = Triggers;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Type == type) list[i].Callback(data);
    }
}
