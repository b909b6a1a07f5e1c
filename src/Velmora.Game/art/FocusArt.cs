using SkiaSharp;
using Velmora.Engine.Resources;

namespace Velmora.Game.Art;

/// <summary>
/// The keyboard's focus ring: a warm gold rim with a soft lantern glow round the focused button,
/// a thin rice line inside it so it reads on red and on wood alike. Nine-sliced, so it fits any
/// button, with rounded corners like the buttons'; a round button gets a round ring.
/// </summary>
public static class FocusArt
{
    public const string Ring = "ui/focus_ring";
    public const string RoundRing = "ui/focus_ring_round";
    public const string RingName = "focusRing";

    /// <summary>Units the ring stands out round its button on each side.</summary>
    public const float Margin = 16;

    public static void Register(ResourceRegistry r)
    {
        Painter.Register(r, Ring, 160, 160, c => PaintRing(c, 50), (64, 64, 64, 64));
        Painter.Register(r, RoundRing, 160, 160, c => PaintRing(c, 66));
    }

    /// <summary>The ring for a button of this size: round for a square one (the round buttons), else rounded.</summary>
    public static string For(System.Numerics.Vector2 size) => MathF.Abs(size.X - size.Y) < 1 ? RoundRing : Ring;

    private static void PaintRing(SKCanvas c, float radius)
    {
        var rect = new SKRect(14, 14, 146, 146);
        using (var glow = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14,
            Color = Painter.Sk(Palette.Gold, 110),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6),
        })
            c.DrawRoundRect(rect, radius, radius, glow);
        using (var rim = Painter.Stroke(Palette.Gold, 8))
            c.DrawRoundRect(rect, radius, radius, rim);
        var inner = rect;
        inner.Inflate(-5, -5);
        using var line = Painter.Stroke(Palette.Rice, 2.5f);
        c.DrawRoundRect(inner, radius - 5, radius - 5, line);
    }
}
