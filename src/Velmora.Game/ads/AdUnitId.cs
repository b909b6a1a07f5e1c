using Velmora.Engine.Core;

namespace Velmora.Game.Ads;

/// <summary>
/// The placement ids. They are settings: the current world's <see cref="AdSettings"/>, which the
/// advertising network's start keeps in the world (each world holds its own); the defaults here
/// serve the house network.
/// </summary>
public static class AdUnitId
{
    public const string DEFAULT_REWARD = "b6e1f0c2a9d301";
    public const string DEFAULT_INTERSTITIAL = "b6e1f0c2a9d302";
    public const string DEFAULT_NEW_INTERSTITIAL = "b6e1f0c2a9d303";
    public const string DEFAULT_NATIVE = "b6e1f0c2a9d304";

    /// <summary>The rewarded video.</summary>
    public static string AD_ID_REWARD => Settings.RewardId;

    /// <summary>The interstitial.</summary>
    public static string AD_ID_INTERSTITIAL => Settings.InterstitialId;

    /// <summary>The back interstitial, which stands in for a missing rewarded video.</summary>
    public static string AD_ID_NEW_INTERSTITIAL => Settings.BackInterstitialId;

    /// <summary>The native advert.</summary>
    public static string AD_ID_NATIVE => Settings.NativeId;

    // The current world's, as the advertising network started with them; the defaults before it starts.
    private static AdSettings Settings => World.Current?.Services.Find<AdSettings>() ?? new AdSettings();
}
