namespace Velmora.Game;

/// <summary>
/// The advert settings, bound from the "Ads" section: the switch, the network's application id
/// and key, and the four placement ids. Unset values keep the house network's defaults.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The advert switch (<see cref="GameConfig.isShowAd"/>); off grants rewards at once.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The house network's application id and key: the defaults of the Ads settings too.</summary>
    public const string DefaultAppId = "a6e1f0c2a9d300";
    public const string DefaultAppKey = "5d2c8e41b7a09f63c1e4d8a2b6f03c97";

    public string AppId { get; set; } = DefaultAppId;
    public string AppKey { get; set; } = DefaultAppKey;
    public string RewardId { get; set; } = AdUnitId.DEFAULT_REWARD;
    public string InterstitialId { get; set; } = AdUnitId.DEFAULT_INTERSTITIAL;
    public string BackInterstitialId { get; set; } = AdUnitId.DEFAULT_NEW_INTERSTITIAL;
    public string NativeId { get; set; } = AdUnitId.DEFAULT_NATIVE;

    /// <summary>Puts the placement ids into <see cref="AdUnitId"/>.</summary>
    public void ApplyIds()
    {
        AdUnitId.AD_ID_REWARD = RewardId;
        AdUnitId.AD_ID_INTERSTITIAL = InterstitialId;
        AdUnitId.AD_ID_NEW_INTERSTITIAL = BackInterstitialId;
        AdUnitId.AD_ID_NATIVE = NativeId;
    }
}
