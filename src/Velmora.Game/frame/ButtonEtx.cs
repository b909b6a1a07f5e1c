/*
 * Extends the engine button with optional callbacks, each run after the base handling of its
 * pointer event. BaseView adds it to a Btn node that has no button and assigns its own OnClick to
 * onButtonClick.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game.Frame;

/// <summary>A button with single-click, double-click and pointer callbacks that receive its node.</summary>
public class ButtonEtx : Button
{
    public Action<Node>? onButtonClick;
    public Action<Node>? onButtonDoubleClick;
    public Action<PointerEventData>? onPointerDown;
    public Action<PointerEventData>? onPointerUp;
    public Action<PointerEventData>? onPointerExit;

    public override void OnPointerClick(PointerEventData data)
    {
        base.OnPointerClick(data);
        if (data.Button != PointerButton.Left) return;
        // The count picks one callback per call: 1 runs the single click, 2 the double click, and
        // 3 or more runs neither.
        if (data.ClickCount == 1) onButtonClick?.Invoke(Node);
        else if (data.ClickCount == 2) onButtonDoubleClick?.Invoke(Node);
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        onPointerDown?.Invoke(data);
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        onPointerUp?.Invoke(data);
    }

    public override void OnPointerExit(PointerEventData data)
    {
        base.OnPointerExit(data);
        onPointerExit?.Invoke(data);
    }
}
