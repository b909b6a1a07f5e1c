using SkiaSharp;
using Velmora.Engine.Resources;

namespace Velmora.Game.Art;

/// <summary>The first game's hints: a pointing hand, the index finger up, in the icons' outlined style.</summary>
public static class HintArt
{
    public const string Hand = "hint/hand";

    public static void Register(ResourceRegistry resources) => Painter.Register(resources, Hand, 160, 200, PaintHand);

    private static void PaintHand(SKCanvas c)
    {
        var skin = Palette.Rice;
        var shade = Palette.Counter;
        using var outline = Painter.Stroke(Palette.Soy, 7);
        var parts = new[]
        {
            new SKRoundRect(new SKRect(62, 10, 96, 120), 17),   // the pointing finger
            new SKRoundRect(new SKRect(40, 92, 136, 186), 30),  // the palm and the folded fingers
            new SKRoundRect(new SKRect(18, 112, 58, 156), 20),  // the thumb
        };
        foreach (var part in parts) c.DrawRoundRect(part, outline);
        foreach (var part in parts) Painter.Card(c, part.Rect, part.Radii[0].X, skin, shade, 0);
        // The knuckles of the folded fingers.
        using var crease = Painter.Stroke(Painter.Shade(Palette.Soy, 0.35f), 4);
        c.DrawLine(98, 104, 98, 128, crease);
        c.DrawLine(118, 106, 118, 128, crease);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 140) };
        c.DrawOval(74, 34, 6, 16, shine);
    }
}
