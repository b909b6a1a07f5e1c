namespace Velmora.Game.Ads;

/// <summary>A native placement: shown inside the game's own layout rather than over it.</summary>
public abstract class NativeAdWrap : AdWrap
{
    /// <summary>Renders the loaded advert with its layout shifted down by <paramref name="height"/> pixels.</summary>
    public abstract void showNativeAd(int height);

    /// <summary>Takes the rendered advert off the screen.</summary>
    public abstract void removeAd();
}
