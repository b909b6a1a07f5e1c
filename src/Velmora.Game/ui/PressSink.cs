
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
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;

namespace Velmora.Game.UI;

/// <summary>Takes presses so that nothing below a panel's backdrop receives them.</summary>
public sealed class PressSink : Component, IPointerDownHandler, IPointerClickHandler, IDragHandler
{
    public void OnPointerDown(PointerEventData data) { }
    public void OnPointerClick(PointerEventData data) { }
    public void OnDrag(PointerEventData data) { }
}
