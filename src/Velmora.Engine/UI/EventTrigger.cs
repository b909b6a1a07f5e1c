using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    Drag,
    /// <summary>The pointer moved over the node with no button held.</summary>
    Hover,
    /// <summary>The hovering pointer left the node (or went down).</summary>
    HoverEnd,
}

/// <summary>One binding of an <see cref="EventTrigger"/>: an event kind and its callback.</summary>
public sealed record EventTriggerEntry(EventTriggerType Type, Action<PointerEventData> Callback);

/// <summary>Calls bound callbacks on press, release, drag and hover over its node.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerHoverHandler
{
    public List<EventTriggerEntry> Triggers { get; set; } = new();

    public void OnPointerDown(PointerEventData data) => Fire(EventTriggerType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Fire(EventTriggerType.PointerUp, data);
    public void OnDrag(PointerEventData data) => Fire(EventTriggerType.Drag, data);
    public void OnPointerHover(PointerEventData data) => Fire(EventTriggerType.Hover, data);
    public void OnPointerHoverEnd(PointerEventData data) => Fire(EventTriggerType.HoverEnd, data);

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        var list = Triggers;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Type == type) list[i].Callback(data);
    }
}
