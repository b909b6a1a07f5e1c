namespace Velmora.Protocol;

/// <summary>An advert view: its kind and the place in the game where it was shown.</summary>
public sealed record AdRequest(
    int ad_type,
    string ad_location);
