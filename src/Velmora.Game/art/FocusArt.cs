using SkiaSharp;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The keyboard's focus ring: a warm gold rim with a soft lantern glow round the focused button,
/// a thin rice line inside it so it reads on red and on wood alike. Nine-sliced, so it fits any
/// button; its round corners follow the buttons' own.
/// </summary>
public static class FocusArt
{
    public const string Ring = "ui/focus_ring";
    public const string RingName = "focusRing";

    /// <summary>Units the ring stands out round its button on each side.</summary>
    public const float Margin = 16;

    public static void Register(ResourceRegistry r) =>
        Painter.Register(r, Ring, 160, 160, PaintRing, (64, 64, 64, 64));

    private static void PaintRing(SKCanvas c)
    {
        var rect = new SKRect(14, 14, 146, 146);
        using (var glow = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14,
            Color = Painter.Sk(Palette.Gold, 110),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6),
        })
            c.DrawRoundRect(rect, 50, 50, glow);
        using (var rim = Painter.Stroke(Palette.Gold, 8))
            c.DrawRoundRect(rect, 50, 50, rim);
        var inner = rect;
        inner.Inflate(-5, -5);
        using var line = Painter.Stroke(Palette.Rice, 2.5f);
        c.DrawRoundRect(inner, 45, 45, line);
    }
}
