using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Art;

namespace Velmora.Desktop.Ads;

/// <summary>
/// Draws a house native advert after the game's layout. The layout is in window pixels (x from the
/// left, y from the top); the card is placed in canvas units through the camera, and a card laid
/// out for a wider screen than the window is shrunk to fit the canvas, keeping its proportions.
/// </summary>
public static class HouseNativeCard
{
    public const string NAME = "HouseNativeAd";

    // Sizes given in the layout's text units; three pixels each, as on the phones the layout was made for.
    private const float PixelsPerTextUnit = 3;
    private const float Margin = 24;

    // Pixels kept clear inside the container's edge, where the card's rim and shadow are.
    private const float Padding = 24;

    /// <summary>Builds the card; <paramref name="click"/> runs when the player taps it.</summary>
    public static Node Build(World world, int order, NativeAdLayout layout, Action click)
    {
        var camera = world.Camera;
        var c = layout.container;
        var (centre, size) = ToCanvas(camera, c.x, c.y, c.width, c.height);
        float fit = Math.Min(1, Math.Min((Camera.ReferenceWidth - 2 * Margin) / size.X, (Camera.ReferenceHeight - 2 * Margin) / size.Y));
        size *= fit;
        centre = new Vector2(
            Math.Clamp(centre.X, -Camera.ReferenceWidth / 2 + size.X / 2, Camera.ReferenceWidth / 2 - size.X / 2),
            Math.Clamp(centre.Y, -Camera.ReferenceHeight / 2 + size.Y / 2, Camera.ReferenceHeight / 2 - size.Y / 2));
        float unitsPerPixel = fit / camera.Scale;

        var root = HouseAdNodes.Layer(world, NAME, order, centre);
        root.Size = size;
        var card = HouseAdNodes.Image(root, "Container", Vector2.Zero, size, HouseAdResources.CARD, Colour(c.backgroundColor, Color.White));
        HouseAdNodes.Button(card, click);

        var (logoAt, logoSize) = Place(layout.adLogo, c, unitsPerPixel);
        var badge = HouseAdNodes.Image(card.Node, "AdLogo", logoAt, logoSize, HouseAdResources.PILL, Palette.Soy);
        badge.RaycastTarget = false;
        HouseAdNodes.Label(badge.Node, "AdLogoText", HouseAdTexts.BADGE, Vector2.Zero, logoSize, logoSize.Y * 0.5f, Palette.Rice);

        var (iconAt, iconSize) = Place(layout.appIcon, c, unitsPerPixel);
        float side = Math.Min(iconSize.X, iconSize.Y);
        HouseAdNodes.Image(card.Node, "AppIcon", iconAt, new Vector2(side, side), HouseAdResources.ICON, Color.White).RaycastTarget = false;

        var (imageAt, imageSize) = Place(layout.mainImage, c, unitsPerPixel);
        HouseAdNodes.Image(card.Node, "MainImage", imageAt, imageSize, HouseAdResources.PROMO, Color.White).RaycastTarget = false;

        Text(card.Node, "Title", HouseAdTexts.NATIVE_TITLE, layout.title, c, unitsPerPixel);
        Text(card.Node, "Description", HouseAdTexts.NATIVE_DESCRIPTION, layout.description, c, unitsPerPixel);

        var cta = layout.callToAction;
        var (ctaAt, ctaSize) = Place(cta, c, unitsPerPixel);
        var button = HouseAdNodes.Image(card.Node, "CallToAction", ctaAt, ctaSize, HouseAdResources.BAR, Colour(cta.backgroundColor, Palette.Salmon));
        HouseAdNodes.Button(button, click);
        HouseAdNodes.Label(button.Node, "CallToActionText", HouseAdTexts.CALL_TO_ACTION, Vector2.Zero, ctaSize,
            FontSize(cta, unitsPerPixel), Colour(cta.textColor, Color.White));
        return root;
    }

    /// <summary>A rectangle of window pixels (x from the left, y from the top) as a canvas centre and size.</summary>
    public static (Vector2 Centre, Vector2 Size) ToCanvas(Camera camera, float x, float y, float width, float height)
    {
        var topLeft = camera.ScreenToWorld(new Vector2(x, camera.ScreenHeight - y));
        var bottomRight = camera.ScreenToWorld(new Vector2(x + width, camera.ScreenHeight - y - height));
        return ((topLeft + bottomRight) / 2, new Vector2(bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y));
    }

    // An element's place relative to the card's centre: cut to the container so nothing hangs over
    // its edge, then drawn inside its padding.
    private static (Vector2 At, Vector2 Size) Place(NativeAdElement e, NativeAdElement container, float unitsPerPixel)
    {
        float w = container.width, h = container.height;
        float left = Math.Clamp(e.x, 0, w), right = Math.Clamp(e.x + e.width, 0, w);
        float top = Math.Clamp(e.y, 0, h), bottom = Math.Clamp(e.y + e.height, 0, h);
        var inner = new Vector2(Math.Max(0, w - 2 * Padding) / w, Math.Max(0, h - 2 * Padding) / h);
        var at = new Vector2((left + right) / 2 - w / 2, h / 2 - (top + bottom) / 2) * inner;
        return (at * unitsPerPixel, new Vector2(right - left, bottom - top) * inner * unitsPerPixel);
    }

    private static void Text(Node card, string name, string value, NativeAdElement e, NativeAdElement container, float unitsPerPixel)
    {
        var (at, size) = Place(e, container, unitsPerPixel);
        HouseAdNodes.Label(card, name, value, at, size, FontSize(e, unitsPerPixel), Colour(e.textColor, Palette.Ink));
    }

    private static float FontSize(NativeAdElement e, float unitsPerPixel) => e.textSize * PixelsPerTextUnit * unitsPerPixel;

    private static Color Colour(string hex, Color fallback)
    {
        try { return Color.FromHex(hex, alphaFirst: true); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException) { return fallback; }
    }
}
