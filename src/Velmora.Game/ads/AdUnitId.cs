using Velmora.Engine.Core;

namespace Velmora.Game.Ads;

/// <summary>
/// The placement ids. They are settings, filled from <see cref="AdSettings"/> at start-up into the
/// current world (each world holds its own); the defaults here serve the house network.
/// </summary>
public static class AdUnitId
{
    public const string DEFAULT_REWARD = "b6e1f0c2a9d301";
    public const string DEFAULT_INTERSTITIAL = "b6e1f0c2a9d302";
    public const string DEFAULT_NEW_INTERSTITIAL = "b6e1f0c2a9d303";
    public const string DEFAULT_NATIVE = "b6e1f0c2a9d304";

    /// <summary>The rewarded video.</summary>
    public static string AD_ID_REWARD { get => Ids.Reward; set => Ids.Reward = value; }

    /// <summary>The interstitial.</summary>
    public static string AD_ID_INTERSTITIAL { get => Ids.Interstitial; set => Ids.Interstitial = value; }

    /// <summary>The back interstitial, which stands in for a missing rewarded video.</summary>
    public static string AD_ID_NEW_INTERSTITIAL { get => Ids.NewInterstitial; set => Ids.NewInterstitial = value; }

    /// <summary>The native advert.</summary>
    public static string AD_ID_NATIVE { get => Ids.Native; set => Ids.Native = value; }

    // Outside any world the defaults answer, and a write has no world to keep it.
    private static PlacementIds Ids => World.Current?.Services.GetOrAdd(static () => new PlacementIds()) ?? new PlacementIds();

    private sealed class PlacementIds
    {
        public string Reward = DEFAULT_REWARD;
        public string Interstitial = DEFAULT_INTERSTITIAL;
        public string NewInterstitial = DEFAULT_NEW_INTERSTITIAL;
        public string Native = DEFAULT_NATIVE;
    }
}
