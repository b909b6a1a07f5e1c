namespace Velmora.Game.Ads;

/// <summary>The view a native advert is rendered into; the network draws it after its layout.</summary>
public sealed class NativeAdView
{
    public NativeAdView(NativeAdLayout layout) => this.layout = layout;

    public NativeAdLayout layout { get; }
}
