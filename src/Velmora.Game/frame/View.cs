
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

/// <summary>
/// A screen of the game, made from a template and placed on a layer by <see cref="UIManager"/>.
/// Callbacks: <see cref="OnStart"/> once before the first frame; one frame after every open
/// <see cref="OnDataInit"/> (only with a parameter), <see cref="OnCacheShow"/> (cacheable views) and
/// <see cref="OnResume"/>; <see cref="OnResume"/> again whenever it becomes the top; <see cref="OnPause"/>
/// when covered or put away; <see cref="OnStop"/> just before a non-cacheable view is destroyed.
/// </summary>
public abstract class View : Component
{
    public abstract void OnStart();
    public abstract void OnDataInit(object param);
    public abstract void OnCacheShow();
    public abstract void OnResume();
    public abstract void OnPause();
    public abstract void OnStop();
    public abstract bool isCache();
    public abstract LayerType GetLayerType();
}
