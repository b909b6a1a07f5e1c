using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Game.UI;

/// <summary>Takes presses so that nothing below a panel's backdrop receives them.</summary>
public sealed class PressSink : Component, IPointerDownHandler, IPointerClickHandler, IDragHandler
{
    public void OnPointerDown(PointerEventData data) { }
    public void OnPointerClick(PointerEventData data) { }
    public void OnDrag(PointerEventData data) { }
}
