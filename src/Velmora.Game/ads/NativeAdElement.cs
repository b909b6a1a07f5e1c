namespace Velmora.Game.Ads;

/// <summary>
/// One rectangle of a native advert's layout, in screen pixels: x from the left, y from the top.
/// The container's rectangle is on the screen; every other element's is inside the container.
/// Colours are "#rrggbb" or "#aarrggbb".
/// </summary>
public sealed record NativeAdElement(int x, int y, int width, int height, string backgroundColor, string textColor, int textSize);
