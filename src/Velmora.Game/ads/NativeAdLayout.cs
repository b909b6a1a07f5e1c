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

/// <summary>Where a native advert and each of its parts go (see <see cref="NativeAdElement"/>).</summary>
public sealed record NativeAdLayout(
    NativeAdElement container,
    NativeAdElement adLogo,
    NativeAdElement appIcon,
    NativeAdElement callToAction,
    NativeAdElement description,
    NativeAdElement mainImage,
    NativeAdElement title);
