using System.Collections.ObjectModel;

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
