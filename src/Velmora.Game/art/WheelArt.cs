using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>
/// The lucky wheel. Segment k covers the rotation angles [start, start + 45) of the segment table,
/// measured clockwise from the top of the picture, so that the wheel turned counter-clockwise by an
/// angle in that range shows segment k under the pointer.
/// </summary>
public static class WheelArt
{
    public const string Wheel = "ui/wheel";
    public const string Pointer = "ui/wheel_pointer";
    public const string Fragment = "ui/fragment";
    public const string Phone = "ui/phone";
    public const string DayCard = "ui/day_card";
    public const int Size = 760;

    /// <summary>How far out a slice's words sit, as a share of the wheel's drawn size.</summary>
    public const float LabelRadius = 0.385f;

    /// <summary>The outcome at each 45-degree slice, clockwise from the top: nothing, fragments or a red packet.</summary>
    public static readonly char[] Slices = ['T', 'F', 'R', 'F', 'T', 'R', 'F', 'R'];

    public static void Register(ResourceRegistry r)
    {
        Painter.Register(r, Wheel, Size, Size, PaintWheel);
        Painter.Register(r, Pointer, 140, 180, PaintPointer);
        Painter.Register(r, Fragment, 96, 96, c => PaintFragment(c, 48, 48, 40));
        Painter.Register(r, Phone, 120, 160, PaintPhone);
        Painter.Register(r, DayCard, 120, 170, c => Painter.Card(c, new SKRect(4, 4, 116, 164), 22, Palette.Rice, Palette.Counter, 4, Painter.Shade(Palette.Wood, 0.5f)), (30, 30, 30, 30));
    }

    private static void PaintWheel(SKCanvas c)
    {
        float cx = Size / 2f, cy = Size / 2f, r = Size / 2f - 24;
        Painter.Disc(c, cx, cy + 8, r + 22, new Color(70, 35, 15, 120));
        Painter.Disc(c, cx, cy, r + 22, Painter.Shade(Palette.Gold, 0.1f), Painter.Shade(Palette.Gold, -0.3f));
        var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
        for (int i = 0; i < 8; i++)
        {
            var color = Slices[i] switch
            {
                'R' => i % 2 == 0 ? Palette.PacketRed : Painter.Shade(Palette.PacketRed, 0.15f),
                'F' => i % 2 == 0 ? Palette.Egg : Painter.Shade(Palette.Egg, 0.25f),
                _ => Palette.Rice,
            };
            using var p = Painter.Fill(color);
            // Skia's arcs start at 3 o'clock and run clockwise; the slices count from 12 o'clock.
            c.DrawArc(rect, i * 45 - 90, 45, true, p);
            using var edge = Painter.Stroke(Painter.Shade(Palette.Gold, 0.3f), 5);
            c.DrawArc(rect, i * 45 - 90, 45, true, edge);
            double mid = (i * 45 + 22.5 - 90) * Math.PI / 180;
            // The picture sits inward, the slice's words (laid on top by the panel) near the rim.
            float ix = cx + (float)Math.Cos(mid) * r * 0.5f, iy = cy + (float)Math.Sin(mid) * r * 0.5f;
            c.Save();
            c.RotateDegrees(i * 45 + 22.5f, ix, iy);
            switch (Slices[i])
            {
                case 'R': SmallPacket(c, ix, iy); break;
                case 'F': PaintFragment(c, ix, iy, 34); break;
                default: Smile(c, ix, iy); break;
            }
            c.Restore();
        }
        using var bulbs = Painter.Fill(Palette.Rice);
        for (int i = 0; i < 24; i++)
        {
            double a = i * Math.PI / 12;
            c.DrawCircle(cx + (float)Math.Cos(a) * (r + 11), cy + (float)Math.Sin(a) * (r + 11), 6, bulbs);
        }
    }

    private static void SmallPacket(SKCanvas c, float x, float y)
    {
        Painter.Card(c, new SKRect(x - 30, y - 40, x + 30, y + 40), 10, Painter.Shade(Palette.PacketRed, 0.2f), Palette.PacketDark, 4, Palette.Gold);
        Painter.Disc(c, x, y - 8, 12, Palette.Gold);
    }

    private static void Smile(SKCanvas c, float x, float y)
    {
        Painter.Disc(c, x, y, 30, Palette.Egg);
        Painter.Disc(c, x - 10, y - 6, 4, Palette.Soy);
        Painter.Disc(c, x + 10, y - 6, 4, Palette.Soy);
        using var mouth = Painter.Stroke(Palette.Soy, 4);
        c.DrawArc(new SKRect(x - 12, y - 6, x + 12, y + 14), 20, 140, false, mouth);
    }

    public static void PaintFragment(SKCanvas c, float x, float y, float r)
    {
        // A puzzle-piece shard of the prize phone.
        Painter.Card(c, new SKRect(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y + r * 0.7f), r * 0.25f, Painter.Shade(Palette.Cucumber, 0.3f), Palette.Cucumber, 3, Palette.Rice);
        Painter.Disc(c, x + r * 0.7f, y, r * 0.28f, Palette.Cucumber);
        Painter.Disc(c, x, y - r * 0.7f, r * 0.28f, Painter.Shade(Palette.Cucumber, 0.3f));
    }

    private static void PaintPointer(SKCanvas c)
    {
        var b = new SKPathBuilder();
        b.MoveTo(70, 176);
        b.LineTo(22, 60);
        b.QuadTo(70, -6, 118, 60);
        b.Close();
        using var path = b.Detach();
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(60, 20, 10, 100), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        c.DrawPath(path, shadow);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 176), [Painter.Sk(Painter.Shade(Palette.PacketRed, 0.25f)), Painter.Sk(Palette.PacketDark)], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        Painter.Disc(c, 70, 62, 22, Palette.Gold);
    }

    private static void PaintPhone(SKCanvas c)
    {
        Painter.Card(c, new SKRect(14, 6, 106, 154), 18, Palette.Nori, Painter.Shade(Palette.Nori, -0.3f), 6);
        Painter.Card(c, new SKRect(22, 20, 98, 132), 8, Painter.Shade(Palette.Cucumber, 0.4f), Palette.Cucumber, 0);
        Painter.Disc(c, 60, 143, 6, Palette.Rice);
    }
}
