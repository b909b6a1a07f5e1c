using System.ComponentModel.DataAnnotations;

namespace Velmora.Server;

/// <summary>The pace money credits may accrue at (Server:Pace:...); see <see cref="PlayPace"/>.</summary>
internal sealed record PaceSettings
{
    /// <summary>Money credits a new account may have at once, above the pace (the first minutes' rain packets and task claims).</summary>
    [Range(0, 100_000_000)]
    public int BurstCredits { get; set; } = 64;

    /// <summary>The rewarded advert before a packet, in seconds: the game's own is 5; the embedding game passes its own, 0 with adverts off.</summary>
    [Range(0.0, 600.0)]
    public double AdvertSeconds { get; set; } = 5;
}
