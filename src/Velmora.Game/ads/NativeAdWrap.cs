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
using Velmora.Game.UI;

namespace Velmora.Game.Ads;

/// <summary>A native placement: shown inside the game's own layout rather than over it.</summary>
public abstract class NativeAdWrap : AdWrap
{
    /// <summary>Renders the loaded advert with its layout shifted down by <paramref name="height"/> pixels.</summary>
    public abstract void showNativeAd(int height);

    /// <summary>Takes the rendered advert off the screen.</summary>
    public abstract void removeAd();
}
