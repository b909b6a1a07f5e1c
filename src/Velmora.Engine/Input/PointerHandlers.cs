namespace Velmora.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }

/// <summary>A handler that can refuse presses for now (a button that is not interactable).</summary>
public interface IPointerGate
{
    bool AcceptsPointer { get; }
}
