using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>An advert view: its kind and the place in the game where it was shown.</summary>
public sealed record AdRequest(
    [property: JsonPropertyName("ad_type")] int AdType,
    [property: JsonPropertyName("ad_location")] string AdLocation);
