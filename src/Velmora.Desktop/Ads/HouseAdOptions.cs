namespace Velmora.Desktop;

/// <summary>
/// How the house advertising network behaves, bound from the "Ads" section:
/// <c>Ads:LoadSeconds</c>, <c>Ads:FillRate</c> and <c>Ads:VideoSeconds</c>.
/// </summary>
public sealed record HouseAdOptions
{
    /// <summary>Game seconds a load takes before it is answered (negative counts as 0).</summary>
    public double LoadSeconds { get; set; } = 1;

    /// <summary>The share of loads that fill, from 0 (none) to 1 (all); values outside are clamped.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>Game seconds a rewarded video runs before it grants its reward.</summary>
    public double VideoSeconds { get; set; } = 5;
}
