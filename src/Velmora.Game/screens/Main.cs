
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
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Screens;

/// <summary>The entry the host calls once its permission request is over: the game scene replaces the loading scene.</summary>
public sealed class Main : Component
{
    public void goMain() => UIManager.Instance.openScenes(nameof(ScenesName.GameScenes), null);
}
