using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Ads;

/// <summary>An advert view: its kind and the place in the game where it was shown.</summary>
internal sealed record AdRequest(
    [property: JsonPropertyName("ad_type")] int AdType,
    [property: JsonPropertyName("ad_location")] string AdLocation)
{
    public const int MaxLocationLength = 64;

    public string? Problem() =>
        AdLocation.Length > MaxLocationLength ? $"ad_location must have at most {MaxLocationLength} characters"
        : AdLocation.Any(char.IsControl) ? "ad_location must not contain control characters"
        : null;
}
