namespace Velmora.Game;

/// <summary>
/// The placement ids. They are settings, filled from <see cref="AdSettings"/> at start-up; the
/// values here serve the house network.
/// </summary>
public static class AdUnitId
{
    public const string DEFAULT_REWARD = "b6e1f0c2a9d301";
    public const string DEFAULT_INTERSTITIAL = "b6e1f0c2a9d302";
    public const string DEFAULT_NEW_INTERSTITIAL = "b6e1f0c2a9d303";
    public const string DEFAULT_NATIVE = "b6e1f0c2a9d304";

    /// <summary>The rewarded video.</summary>
    public static string AD_ID_REWARD { get; set; } = DEFAULT_REWARD;

    /// <summary>The interstitial.</summary>
    public static string AD_ID_INTERSTITIAL { get; set; } = DEFAULT_INTERSTITIAL;

    /// <summary>The back interstitial, which stands in for a missing rewarded video.</summary>
    public static string AD_ID_NEW_INTERSTITIAL { get; set; } = DEFAULT_NEW_INTERSTITIAL;

    /// <summary>The native advert.</summary>
    public static string AD_ID_NATIVE { get; set; } = DEFAULT_NATIVE;
}
