/*
 * Registers four small sprites by resource path, each with its pixel size and the method that
 * paints it. The painters work in fixed coordinates round the centre of that size and layer their
 * shapes back to front, so the order of drawing matters. Both sparkle pictures share one painter
 * and differ only in star count and colour.
 */
using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>
/// The small pictures on a block: the coin badge (a gold coin with a square hole), the landing
/// puff (a soft ring of rice dust) and the combo sparkles (gold stars, more of them for "three").
/// </summary>
public static class EffectArt
{
    public const string Coin = "img/kuai/coin";
    public const string Puff = "img/fx/puff";
    public const string Sparkle = "img/fx/sparkle";
    public const string SparkleBig = "img/fx/sparkle_big";

    /// <summary>
    /// The sizes here and the coordinates in the painters go together: the coin is centred on 32 of
    /// 64, the puff and sparkles on 64 of 128. Changing a size alone would leave its picture off
    /// centre.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        Painter.Register(resources, Coin, 64, 64, PaintCoin);
        Painter.Register(resources, Puff, 128, 128, PaintPuff);
        Painter.Register(resources, Sparkle, 128, 128, c => PaintSparkles(c, 5, Palette.Gold));
        Painter.Register(resources, SparkleBig, 128, 128, c => PaintSparkles(c, 8, Color.FromHex("#FFE27A")));
    }

    private static void PaintCoin(SKCanvas canvas)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(60, 30, 10, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f) })
            canvas.DrawCircle(32, 34, 27, shadow);
        Painter.Disc(canvas, 32, 32, 27, Color.FromHex("#FFE38A"), Color.FromHex("#D98E04"));
        using (var rim = Painter.Stroke(Color.FromHex("#9A5B06"), 2.5f)) canvas.DrawCircle(32, 32, 26, rim);
        using (var inner = Painter.Stroke(Color.FromHex("#FFF4C4").WithAlpha(200), 2f)) canvas.DrawCircle(32, 32, 19, inner);
        // The square hole shows the face beneath.
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        // Clear erases the pixels already there, shadow included, so the hole must come after the
        // discs and before its own edge. It spans 25 to 39, centred on 32.
        canvas.DrawRect(25, 25, 14, 14, hole);
        using var holeEdge = Painter.Stroke(Color.FromHex("#9A5B06"), 2f);
        canvas.DrawRect(25, 25, 14, 14, holeEdge);
        using var glint = Painter.Fill(new Color(255, 255, 255, 170));
        canvas.DrawOval(22, 16, 7, 3, glint);
    }

    private static void PaintPuff(SKCanvas canvas)
    {
        using var ring = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 10,
            Color = Painter.Sk(Palette.Rice, 230),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3),
        };
        canvas.DrawCircle(64, 64, 50, ring);
        using var dust = Painter.Fill(Palette.Counter.WithAlpha(220));
        for (int i = 0; i < 10; i++)
        {
            // Ten specks stand 36 degrees apart, turned by 0.3 radians. Their radii cycle through
            // 4, 5 and 6, so the farthest reach is 56 + 6 = 62, inside the 64 available.
            double a = i * Math.PI / 5 + 0.3;
            canvas.DrawCircle(64 + (float)Math.Cos(a) * 56, 64 + (float)Math.Sin(a) * 56, 4 + i % 3, dust);
        }
    }

    private static void PaintSparkles(SKCanvas canvas, int stars, Color colour)
    {
        for (int i = 0; i < stars; i++)
        {
            double a = i * 2 * Math.PI / stars + 0.4;
            // Even stars are large and far out, odd ones small and nearer. Five stars give three
            // large and two small, eight give four of each; a large tip reaches at most 50 + 11 =
            // 61 from the centre.
            float r = i % 2 == 0 ? 50 : 38;
            Star(canvas, 64 + (float)Math.Cos(a) * r, 64 + (float)Math.Sin(a) * r, i % 2 == 0 ? 11 : 7, colour);
        }
    }

    /// <summary>A four-pointed star with a soft glow.</summary>
    private static void Star(SKCanvas canvas, float x, float y, float size, Color colour)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x, y - size);
        // Using the centre as the control point of each curve pulls the sides inwards, which makes
        // the four points slender.
        b.QuadTo(x, y, x + size, y);
        b.QuadTo(x, y, x, y + size);
        b.QuadTo(x, y, x - size, y);
        b.QuadTo(x, y, x, y - size);
        b.Close();
        using var star = b.Detach();
        using (var glow = new SKPaint { IsAntialias = true, Color = Painter.Sk(colour, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size / 3) })
            canvas.DrawPath(star, glow);
        using var fill = Painter.Fill(colour);
        canvas.DrawPath(star, fill);
        using var core = Painter.Fill(Color.White);
        canvas.DrawCircle(x, y, size / 5, core);
    }
}
