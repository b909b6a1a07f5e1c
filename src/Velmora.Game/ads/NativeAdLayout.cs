namespace Velmora.Game.Ads;

/// <summary>Where a native advert and each of its parts go (see <see cref="NativeAdElement"/>).</summary>
public sealed record NativeAdLayout(
    NativeAdElement container,
    NativeAdElement adLogo,
    NativeAdElement appIcon,
    NativeAdElement callToAction,
    NativeAdElement description,
    NativeAdElement mainImage,
    NativeAdElement title);
