namespace Velmora.Engine.Input;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }

/// <summary>
/// The pointer moving with no button held (a mouse hovering): every move over the handler's node,
/// then one end when the pointer leaves it for another handler, for nothing, or goes down.
/// </summary>
public interface IPointerHoverHandler
{
    void OnPointerHover(PointerEventData data);
    void OnPointerHoverEnd(PointerEventData data);
}

/// <summary>A handler that can refuse presses for now (a button that is not interactable).</summary>
public interface IPointerGate
{
    bool AcceptsPointer { get; }
}
