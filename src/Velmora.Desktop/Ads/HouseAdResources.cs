/*
 * Paints the adverts' pictures with Skia and registers each paint routine under a string key, with
 * its pixel size. HouseAdNetwork calls Register in its constructor, before it can build an advert;
 * the overlay and the native card then name a picture only by its key. Nigiri, Maki and Sparkle
 * are shared drawing steps used inside the promo picture, and the icon reuses Nigiri at a smaller
 * scale.
 */
using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;

namespace Velmora.Desktop.Ads;

/// <summary>The house adverts' sprites, painted by code in the game's palette.</summary>
public static class HouseAdResources
{
    public const string CARD = "house_ad/card";
    public const string PILL = "house_ad/pill";
    public const string BAR = "house_ad/bar";
    public const string CLOSE = "house_ad/close";
    public const string PROMO = "house_ad/promo";
    public const string ICON = "house_ad/icon";

    /// <summary>
    /// Register does not loop over this list, so a new sprite needs a constant, an entry here and
    /// its own line there.
    /// </summary>
    public static readonly string[] All = [CARD, PILL, BAR, CLOSE, PROMO, ICON];

    /// <summary>Registers every sprite; safe to call again.</summary>
    public static void Register(ResourceRegistry r)
    {
        // The 64 on each side reaches past the rounded corners PaintCard draws: 14 of inset plus a
        // radius of 44 ends at 58. BAR does the same with 28 against 1 + 24 = 25. Keep these in
        // step when a radius changes.
        Painter.Register(r, CARD, 200, 200, PaintCard, (64, 64, 64, 64));
        Painter.Register(r, PILL, 120, 60, PaintPill);
        Painter.Register(r, BAR, 200, 80, PaintBar, (28, 28, 28, 28));
        Painter.Register(r, CLOSE, 100, 100, PaintClose);
        Painter.Register(r, PROMO, 800, 500, PaintPromo);
        Painter.Register(r, ICON, 160, 160, PaintIcon);
    }

    private static void PaintCard(SKCanvas c) =>
        Painter.Card(c, new SKRect(14, 10, 186, 182), 44, Palette.Rice, Palette.RicePaper, shadow: 12, rim: Palette.Counter);

    // Pill and bar are white, so that an image's colour tints them.
    private static void PaintPill(SKCanvas c)
    {
        using var fill = Painter.Fill(Color.White);
        // The shape is 58 high and the radius is 29, half of that, so the ends are full half
        // circles.
        c.DrawRoundRect(new SKRect(1, 1, 119, 59), 29, 29, fill);
    }

    private static void PaintBar(SKCanvas c)
    {
        using var fill = Painter.Fill(Color.White);
        c.DrawRoundRect(new SKRect(1, 1, 199, 79), 24, 24, fill);
    }

    private static void PaintClose(SKCanvas c)
    {
        // Both discs have their top edge at 8, but this one reaches down to 96 and the next to 92,
        // so it shows as a shadow below.
        Painter.Disc(c, 50, 52, 44, Palette.Soy.WithAlpha(90));
        Painter.Disc(c, 50, 50, 42, Palette.Ink, Palette.Soy);
        using var cross = Painter.Stroke(Palette.Rice, 8);
        c.DrawLine(33, 33, 67, 67, cross);
        c.DrawLine(67, 33, 33, 67, cross);
    }

    private static void PaintPromo(SKCanvas c)
    {
        // A warm counter with a wooden board of sushi on it.
        Painter.Card(c, new SKRect(0, 0, 800, 500), 36, Palette.Salmon, Palette.Tuna, shadow: 0);
        // The gold fades from alpha 150 to 0 at 420 pixels from the centre, and Clamp keeps it at
        // 0 beyond.
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(400, 150), 420, [Painter.Sk(Palette.Gold, 150), Painter.Sk(Palette.Gold, 0)], SKShaderTileMode.Clamp),
        })
            c.DrawRect(new SKRect(0, 0, 800, 500), glow);
        Painter.Card(c, new SKRect(70, 260, 730, 430), 30, Palette.Wood, Palette.WoodDark, shadow: 14, rim: Painter.Shade(Palette.Wood, 0.3f));

        // Painted after the board so the pieces lie on top of it; their rice ends at 372 or 382,
        // above the board's edge at 430.
        Nigiri(c, 170, 290, Palette.Salmon);
        Nigiri(c, 330, 280, Palette.Egg, band: true);
        Nigiri(c, 490, 290, Palette.Tuna);
        Maki(c, 640, 300, Palette.Cucumber);
        Maki(c, 560, 120, Palette.Salmon);
        Maki(c, 240, 120, Palette.Egg);

        Sparkle(c, 110, 90, 20);
        Sparkle(c, 690, 70, 26);
        Sparkle(c, 400, 60, 16);
        Sparkle(c, 740, 200, 14);
    }

    private static void PaintIcon(SKCanvas c)
    {
        Painter.Card(c, new SKRect(8, 6, 152, 150), 34, Palette.Salmon, Palette.Tuna, shadow: 8);
        Nigiri(c, 80, 52, Palette.Egg, band: true, scale: 0.8f);
    }

    private static void Nigiri(SKCanvas c, float cx, float top, Color topping, bool band = false, float scale = 1)
    {
        // Here cx is the middle and top the upper edge of the topping. At scale 1 with top 290,
        // the topping spans 290 to 338 and the rice 312 to 382, so the topping must be painted
        // second to cover the overlap.
        float w = 130 * scale, h = 70 * scale;
        Painter.Card(c, new SKRect(cx - w / 2 + 6 * scale, top + 22 * scale, cx + w / 2 - 6 * scale, top + 22 * scale + h), 28 * scale,
            Palette.Rice, Painter.Shade(Palette.Rice, -0.08f), shadow: 8 * scale);
        var slab = new SKRect(cx - w / 2, top, cx + w / 2, top + 48 * scale);
        Painter.Card(c, slab, 24 * scale, Painter.Shade(topping, 0.25f), topping, shadow: 4 * scale);
        using var stripe = Painter.Stroke(Painter.Shade(topping, 0.45f).WithAlpha(170), 5 * scale);
        for (int i = -1; i <= 1; i++)
            c.DrawLine(cx + i * 30 * scale - 10 * scale, top + 10 * scale, cx + i * 30 * scale + 10 * scale, top + 38 * scale, stripe);
        if (!band) return;
        using var nori = Painter.Fill(Palette.Nori);
        // The band starts 2 above the topping and ends level with the rice, wrapping both.
        c.DrawRoundRect(new SKRect(cx - 14 * scale, top - 2 * scale, cx + 14 * scale, top + 22 * scale + h), 6 * scale, 6 * scale, nori);
    }

    private static void Maki(SKCanvas c, float cx, float cy, Color filling)
    {
        // Discs go from largest to smallest, each covering the middle of the last: 56, 44 and 20
        // leave a dark ring 12 wide and a rice ring 24 wide.
        Painter.Disc(c, cx, cy + 6, 58, Palette.Soy.WithAlpha(70));
        Painter.Disc(c, cx, cy, 56, Palette.Nori, Painter.Shade(Palette.Nori, -0.3f));
        Painter.Disc(c, cx, cy, 44, Palette.Rice, Painter.Shade(Palette.Rice, -0.06f));
        Painter.Disc(c, cx, cy, 20, Painter.Shade(filling, 0.2f), filling);
    }

    private static void Sparkle(SKCanvas c, float cx, float cy, float r)
    {
        using var fill = Painter.Fill(Palette.Rice.WithAlpha(230));
        c.DrawOval(cx, cy, r, r * 0.2f, fill);
        c.DrawOval(cx, cy, r * 0.2f, r, fill);
    }
}
