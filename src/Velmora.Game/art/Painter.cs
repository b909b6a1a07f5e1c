using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>
/// Paints the game's sprites by code: anti-aliased shapes, gradients and soft shadows, once, when a
/// sprite is first drawn. Headless runs never paint.
/// </summary>
public static class Painter
{
    /// <summary>
    /// A sprite of w × h pixels as designed, painted by <paramref name="paint"/> on a canvas of that size;
    /// it can be painted smaller for a window that draws it smaller (<see cref="Engine.Sprite.PaintAt"/>).
    /// </summary>
    public static Sprite Sprite(string path, int width, int height, Action<SKCanvas> paint, (int, int, int, int) slice = default) =>
        new(path, width, height, scale => Render(width, height, paint, scale)) { Slice = slice };

    /// <summary>Registers a painted sprite under its path.</summary>
    public static void Register(ResourceRegistry resources, string path, int width, int height, Action<SKCanvas> paint, (int, int, int, int) slice = default) =>
        resources.RegisterSprite(path, () => Sprite(path, width, height, paint, slice));

    /// <summary>
    /// Paints a design of w × h units at <paramref name="scale"/>: the image is that many times the size
    /// (rounded up, at least a pixel), and <paramref name="paint"/> draws in the design's units all the same.
    /// </summary>
    public static PixelImage Render(int width, int height, Action<SKCanvas> paint, float scale = 1)
    {
        int w = ScaledSize(width, scale), h = ScaledSize(height, scale);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            if (w != width || h != height) canvas.Scale((float)w / width, (float)h / height);
            paint(canvas);
        }
        return new PixelImage(w, h, bitmap.Bytes);
    }

    /// <summary>Pixels of a side of <paramref name="size"/> units painted at <paramref name="scale"/>.</summary>
    public static int ScaledSize(int size, float scale) => scale >= 1 ? size : Math.Max(1, (int)MathF.Ceiling(size * scale - 0.01f));

    public static SKColor Sk(Color c) => new(c.R, c.G, c.B, c.A);

    public static SKColor Sk(Color c, byte alpha) => new(c.R, c.G, c.B, alpha);

    /// <summary>A lighter (t &gt; 0) or darker (t &lt; 0) shade of a colour.</summary>
    public static Color Shade(Color c, float t)
    {
        byte Mix(byte v) => (byte)Math.Clamp(t >= 0 ? v + (255 - v) * t : v * (1 + t), 0, 255);
        return new Color(Mix(c.R), Mix(c.G), Mix(c.B), c.A);
    }

    /// <summary>A rounded card with a soft drop shadow, a vertical gradient and a thin light rim.</summary>
    public static void Card(SKCanvas canvas, SKRect rect, float radius, Color top, Color bottom, float shadow = 10, Color? rim = null)
    {
        if (shadow > 0)
        {
            using var s = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor(60, 30, 10, 90),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadow / 2),
            };
            var shadowRect = rect;
            shadowRect.Offset(0, shadow * 0.6f);
            canvas.DrawRoundRect(shadowRect, radius, radius, s);
        }
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
                [Sk(top), Sk(bottom)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(rect, radius, radius, fill);
        if (rim is { } r)
        {
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, radius / 8), Color = Sk(r) };
            var inner = rect;
            inner.Inflate(-stroke.StrokeWidth / 2, -stroke.StrokeWidth / 2);
            canvas.DrawRoundRect(inner, radius, radius, stroke);
        }
    }

    /// <summary>A filled circle with an optional gradient from top to bottom.</summary>
    public static void Disc(SKCanvas canvas, float cx, float cy, float r, Color top, Color? bottom = null)
    {
        using var p = new SKPaint { IsAntialias = true };
        if (bottom is { } b)
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), [Sk(top), Sk(b)], SKShaderTileMode.Clamp);
        else
            p.Color = Sk(top);
        canvas.DrawCircle(cx, cy, r, p);
    }

    /// <summary>A plain anti-aliased fill paint.</summary>
    public static SKPaint Fill(Color c) => new() { IsAntialias = true, Color = Sk(c) };

    /// <summary>A plain anti-aliased stroke paint.</summary>
    public static SKPaint Stroke(Color c, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = Sk(c), StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
}
