using System.ComponentModel.DataAnnotations;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>The advert switch, the advertising identifiers and the house network's timings.</summary>
public sealed record AdSettings
{
    public bool Enabled { get; set; } = true;
    // The one set of defaults: the house network's own ids.
    public string AppId { get; set; } = Velmora.Game.AdSettings.DefaultAppId;
    public string AppKey { get; set; } = Velmora.Game.AdSettings.DefaultAppKey;
    public string RewardId { get; set; } = AdUnitId.DEFAULT_REWARD;
    public string InterstitialId { get; set; } = AdUnitId.DEFAULT_INTERSTITIAL;
    public string BackInterstitialId { get; set; } = AdUnitId.DEFAULT_NEW_INTERSTITIAL;
    public string NativeId { get; set; } = AdUnitId.DEFAULT_NATIVE;

    /// <summary>Seconds an advert takes to load.</summary>
    [Range(0.0, 600.0)]
    public double LoadSeconds { get; set; } = 1;

    /// <summary>Share of loads that succeed, 0 to 1.</summary>
    [Range(0.0, 1.0)]
    public double FillRate { get; set; } = 1;

    /// <summary>Length of a rewarded video's countdown.</summary>
    [Range(0.0, 600.0)]
    public double VideoSeconds { get; set; } = 5;
}
