namespace Velmora.Desktop;

/// <summary>The advert switch, the advertising identifiers and the house network's timings.</summary>
public sealed record AdSettings
{
    public bool Enabled { get; init; } = true;
    public string AppId { get; init; } = "";
    public string AppKey { get; init; } = "";
    public string RewardId { get; init; } = "";
    public string InterstitialId { get; init; } = "";
    public string BackInterstitialId { get; init; } = "";
    public string NativeId { get; init; } = "";

    /// <summary>Seconds an advert takes to load.</summary>
    public double LoadSeconds { get; init; } = 1;

    /// <summary>Share of loads that succeed, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Length of a rewarded video's countdown.</summary>
    public double VideoSeconds { get; init; } = 5;
}
