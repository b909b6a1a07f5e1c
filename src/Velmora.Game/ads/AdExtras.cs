using System.Collections.ObjectModel;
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

/// <summary>The extra settings that go with a load request.</summary>
public static class AdExtras
{
    /// <summary>Key of the native advert's width, an int.</summary>
    public const string WIDTH = "ad_width";

    /// <summary>Key of the native advert's height, an int.</summary>
    public const string HEIGHT = "ad_height";

    /// <summary>No extra settings.</summary>
    public static IReadOnlyDictionary<string, object> None => ReadOnlyDictionary<string, object>.Empty;

    /// <summary>The size a native advert is requested at.</summary>
    public static IReadOnlyDictionary<string, object> Size(int width, int height) =>
        new ReadOnlyDictionary<string, object>(new Dictionary<string, object> { [WIDTH] = width, [HEIGHT] = height });
}
