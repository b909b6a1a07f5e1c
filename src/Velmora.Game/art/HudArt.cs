using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>Sprites of the game screen: the four sushi heads, the tool slots and the wooden shelf.</summary>
public static class HudArt
{
    public const string Slot = "ui/hud_slot";
    public const string CountBadge = "ui/hud_count";
    public const string Shelf = "ui/hud_shelf";

    /// <summary>A small red pill for badges and chips of the head-up display, sliced for heights from 48 up.</summary>
    public const string Pill = "ui/hud_pill";

    public static string Head(int i) => "ui/head" + i;

    public static void Register(ResourceRegistry r)
    {
        Painter.Register(r, Slot, 170, 170, c => Painter.Card(c, new SKRect(8, 8, 162, 160), 40, Painter.Shade(Palette.Wood, 0.1f), Palette.WoodDark, 8, Painter.Shade(Palette.Wood, 0.4f)));
        Painter.Register(r, CountBadge, 64, 64, c =>
        {
            Painter.Disc(c, 32, 33, 29, Palette.PacketDark);
            Painter.Disc(c, 32, 31, 28, Painter.Shade(Palette.PacketRed, 0.15f), Palette.PacketRed);
            using var ring = Painter.Stroke(Palette.Rice, 4);
            c.DrawCircle(32, 31, 26, ring);
        });
        // The big buttons' slices are taller than a badge, so a badge has its own small pill.
        Painter.Register(r, Pill, 100, 50, c =>
        {
            Painter.Card(c, new SKRect(3, 5, 97, 48), 21, Palette.PacketDark, Palette.PacketDark, 0);
            Painter.Card(c, new SKRect(3, 2, 97, 44), 21, Painter.Shade(Palette.PacketRed, 0.15f), Palette.PacketRed, 0, Painter.Shade(Palette.PacketRed, 0.4f));
        }, (24, 22, 24, 22));
        Painter.Register(r, Shelf, 540, 100, c =>
        {
            Painter.Card(c, new SKRect(-20, 8, 560, 120), 30, Painter.Shade(Palette.WoodDark, 0.1f), Palette.Soy, 8);
            using var grain = Painter.Stroke(new Color(255, 255, 255, 28), 2);
            for (int i = 0; i < 5; i++) c.DrawLine(0, 30 + i * 14, 540, 26 + i * 14, grain);
        });
        Color[] toppings = [Palette.Salmon, Palette.Egg, Palette.Tuna, Palette.Cucumber];
        for (int i = 1; i <= 4; i++)
        {
            var topping = toppings[i - 1];
            Painter.Register(r, Head(i), 150, 110, c => PaintHead(c, topping));
        }
    }

    // A little onigiri peeking over the board's edge, wearing its topping like a hat.
    private static void PaintHead(SKCanvas c, Color topping)
    {
        using var body = new SKPaint { IsAntialias = true, Color = Painter.Sk(Palette.Rice) };
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(90, 50, 30, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawOval(75, 78, 62, 40, shadow);
        c.DrawOval(75, 72, 60, 38, body);
        Painter.Card(c, new SKRect(24, 22, 126, 56), 18, Painter.Shade(topping, 0.2f), Painter.Shade(topping, -0.15f), 0);
        using var stripe = Painter.Stroke(new Color(255, 255, 255, 110), 4);
        c.DrawLine(44, 32, 62, 48, stripe);
        c.DrawLine(72, 30, 90, 46, stripe);
        Painter.Disc(c, 56, 76, 6, Palette.Nori);
        Painter.Disc(c, 94, 76, 6, Palette.Nori);
        Painter.Disc(c, 58, 74, 2, Palette.Rice);
        Painter.Disc(c, 96, 74, 2, Palette.Rice);
        Painter.Disc(c, 44, 86, 7, Palette.Ginger.WithAlpha(190));
        Painter.Disc(c, 106, 86, 7, Palette.Ginger.WithAlpha(190));
        using var mouth = Painter.Stroke(Palette.Soy, 3);
        c.DrawArc(new SKRect(68, 78, 82, 90), 10, 160, false, mouth);
    }
}
