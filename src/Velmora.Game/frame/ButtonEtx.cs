
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
