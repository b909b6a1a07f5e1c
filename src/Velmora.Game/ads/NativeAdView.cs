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

/// <summary>The view a native advert is rendered into; the network draws it after its layout.</summary>
public sealed class NativeAdView
{
    public NativeAdView(NativeAdLayout layout) => this.layout = layout;

    public NativeAdLayout layout { get; }
}
