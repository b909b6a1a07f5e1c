namespace Velmora.Game.Ads;

/// <summary>The kinds of advert a placement can serve.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
    Native,
}
