using System.ComponentModel.DataAnnotations;
using Velmora.Game.Frame;

namespace Velmora.Game.Ads;

/// <summary>
/// The "Ads" section, bound once by the game's settings and read where it is used: the switch, the
/// network's application id and key and the four placement ids (by <see cref="AdNetwork.Start"/>),
/// and the desktop house network's load time, fill rate and video length (by that network).
/// Unset values keep the house network's defaults; these are the only ones.
/// </summary>
public sealed record AdSettings
{
    /// <summary>The advert switch (<see cref="GameConfig.isShowAd"/>); off grants rewards at once.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The house network's application id and key.</summary>
    public const string DefaultAppId = "a6e1f0c2a9d300";
    public const string DefaultAppKey = "5d2c8e41b7a09f63c1e4d8a2b6f03c97";

    public string AppId { get; set; } = DefaultAppId;
    public string AppKey { get; set; } = DefaultAppKey;
    public string RewardId { get; set; } = AdUnitId.DEFAULT_REWARD;
    public string InterstitialId { get; set; } = AdUnitId.DEFAULT_INTERSTITIAL;
    public string BackInterstitialId { get; set; } = AdUnitId.DEFAULT_NEW_INTERSTITIAL;
    public string NativeId { get; set; } = AdUnitId.DEFAULT_NATIVE;

    /// <summary>Game seconds the house network takes to answer a load.</summary>
    [Range(0.0, 600.0)]
    public double LoadSeconds { get; set; } = 1;

    /// <summary>The share of the house network's loads that fill, from 0 (none) to 1 (all).</summary>
    [Range(0.0, 1.0)]
    public double FillRate { get; set; } = 1;

    /// <summary>Game seconds a rewarded video runs before it grants its reward.</summary>
    [Range(0.0, 600.0)]
    public double VideoSeconds { get; set; } = 5;
}
