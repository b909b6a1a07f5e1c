using Velmora.Engine.Core;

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

    /// <summary>Whether the board plays in this view: its arrows and Space are then the board's, and a card opened over it pauses the board.</summary>
    public virtual bool HoldsBoard => false;
}
