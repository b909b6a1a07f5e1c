/*
 * Draws icons straight onto the caller's canvas, layering shapes back to front, so statement order
 * decides what stays visible. Coin and Star take a centre and a radius and scale with them, which
 * lets Money and Magic reuse them as parts. The other icons use fixed coordinates, so another size
 * or place needs a transform on the canvas beforehand. No drawing state is kept between calls, and
 * methods that rotate the canvas restore it before they return.
 */
using SkiaSharp;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>The icon set: one chunky, rounded style with a dark outline and a soft highlight.</summary>
public static class IconArt
{
    private static readonly Color Outline = Palette.Soy;

    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        // The darker disc sits lower by 0.08 of the radius and shows as the coin's thickness: 2.4
        // units for a radius of 30.
        Painter.Disc(c, cx, cy + r * 0.08f, r, Painter.Shade(Palette.Gold, -0.45f));
        Painter.Disc(c, cx, cy, r, Painter.Shade(Palette.Gold, 0.25f), Painter.Shade(Palette.Gold, -0.15f));
        // The inner disc takes its dark and light shades in the opposite order to the outer one,
        // so the two stay distinct.
        Painter.Disc(c, cx, cy, r * 0.72f, Painter.Shade(Palette.Gold, -0.1f), Painter.Shade(Palette.Gold, 0.2f));
        using var mark = Painter.Stroke(Painter.Shade(Palette.Gold, -0.5f), r * 0.14f);
        c.DrawLine(cx - r * 0.25f, cy - r * 0.28f, cx, cy, mark);
        c.DrawLine(cx + r * 0.25f, cy - r * 0.28f, cx, cy, mark);
        c.DrawLine(cx, cy, cx, cy + r * 0.35f, mark);
        c.DrawLine(cx - r * 0.22f, cy + r * 0.08f, cx + r * 0.22f, cy + r * 0.08f, mark);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 110) };
        c.DrawOval(cx - r * 0.35f, cy - r * 0.45f, r * 0.22f, r * 0.12f, shine);
    }

    public static void Money(SKCanvas c)
    {
        // A stack of cash notes with a coin in front.
        Painter.Card(c, new SKRect(14, 34, 104, 84), 10, Painter.Shade(Palette.Cucumber, 0.2f), Palette.Cucumber, 6, Painter.Shade(Palette.Cucumber, 0.5f));
        Painter.Card(c, new SKRect(22, 22, 112, 72), 10, Painter.Shade(Palette.Wasabi, 0.25f), Painter.Shade(Palette.Wasabi, -0.1f), 4, Painter.Shade(Palette.Wasabi, 0.6f));
        Painter.Disc(c, 67, 47, 13, Painter.Shade(Palette.Wasabi, 0.55f));
        // Drawn last to overlap both notes: with radius 30 round (88, 88) its face covers 58 to
        // 118 on both axes.
        Coin(c, 88, 88, 30);
    }

    public static void Hammer(SKCanvas c)
    {
        c.Save();
        // The parts are laid out upright and turned together about (80, 80). The head overlaps the
        // handle's top by 10 units, so no gap shows between them.
        c.RotateDegrees(-35, 80, 80);
        Painter.Card(c, new SKRect(72, 60, 90, 146), 8, Painter.Shade(Palette.Wood, 0.2f), Palette.WoodDark, 4);
        Painter.Card(c, new SKRect(34, 22, 128, 70), 16, Painter.Shade(Palette.Tuna, 0.25f), Painter.Shade(Palette.Tuna, -0.2f), 6, Painter.Shade(Palette.Tuna, 0.55f));
        Painter.Card(c, new SKRect(30, 26, 46, 66), 6, Palette.Rice, Palette.Counter, 0);
        Painter.Card(c, new SKRect(116, 26, 132, 66), 6, Palette.Rice, Palette.Counter, 0);
        c.Restore();
    }

    public static void Magic(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(40, 80, 80);
        Painter.Card(c, new SKRect(72, 54, 88, 150), 8, Painter.Shade(Palette.Nori, 0.3f), Palette.Nori, 4);
        Painter.Card(c, new SKRect(70, 54, 90, 72), 6, Palette.Rice, Palette.Counter, 0);
        c.Restore();
        // The stars follow Restore, so their positions are in unrotated coordinates and they stay
        // upright while the wand leans.
        Star(c, 62, 50, 38, Palette.Egg);
        Star(c, 120, 36, 12, Palette.Ginger);
        Star(c, 34, 104, 10, Palette.Ginger);
    }

    public static void RedPacket(SKCanvas c)
    {
        Painter.Card(c, new SKRect(30, 14, 130, 146), 18, Painter.Shade(Palette.PacketRed, 0.1f), Palette.PacketDark, 8);
        var fb = new SKPathBuilder();
        fb.MoveTo(30, 40);
        // The curve sinks only halfway to its control point: from 40 towards 86 it bottoms out at
        // 63. The seal, covering 46 to 86, hides that lowest point.
        fb.QuadTo(80, 86, 130, 40);
        fb.LineTo(130, 30);
        fb.QuadTo(130, 14, 112, 14);
        fb.LineTo(48, 14);
        fb.QuadTo(30, 14, 30, 30);
        fb.Close();
        using var flap = fb.Detach();
        using var flapPaint = Painter.Fill(Painter.Shade(Palette.PacketRed, 0.22f));
        c.DrawPath(flap, flapPaint);
        Painter.Disc(c, 80, 66, 20, Painter.Shade(Palette.Gold, 0.2f), Painter.Shade(Palette.Gold, -0.2f));
        using var mark = Painter.Stroke(Palette.PacketDark, 5);
        c.DrawLine(72, 60, 80, 68, mark);
        c.DrawLine(88, 60, 80, 68, mark);
        c.DrawLine(80, 68, 80, 76, mark);
    }

    public static void Wheel(SKCanvas c)
    {
        Color[] slices = [Palette.Salmon, Palette.Egg, Palette.Wasabi, Palette.Ginger, Palette.Tuna, Palette.Egg, Palette.Cucumber, Palette.Rice];
        Painter.Disc(c, 80, 84, 66, Painter.Shade(Palette.WoodDark, -0.2f));
        for (int i = 0; i < 8; i++)
        {
            using var p = Painter.Fill(slices[i]);
            // Angles start at three o'clock, so subtracting 90 puts the first slice's edge at the
            // top. Eight slices of 45 degrees fill the circle, and the loop needs an entry in the
            // colour array for each.
            c.DrawArc(new SKRect(18, 18, 142, 142), i * 45 - 90, 45, true, p);
        }
        using var ring = Painter.Stroke(Palette.Gold, 8);
        // The ring covers the slices' outer edge and the hub their meeting point, so both come
        // after the loop. The pointer goes on last, since its tip at 30 crosses the ring, which
        // ends at 22.
        c.DrawCircle(80, 80, 62, ring);
        Painter.Disc(c, 80, 80, 14, Painter.Shade(Palette.Gold, 0.3f), Painter.Shade(Palette.Gold, -0.2f));
        var pb = new SKPathBuilder();
        pb.MoveTo(68, 6);
        pb.LineTo(92, 6);
        pb.LineTo(80, 30);
        pb.Close();
        using var pointer = pb.Detach();
        using var pp = Painter.Fill(Palette.PacketRed);
        c.DrawPath(pointer, pp);
    }

    public static void Task(SKCanvas c)
    {
        Painter.Card(c, new SKRect(30, 22, 130, 146), 16, Palette.Rice, Palette.Counter, 8, Painter.Shade(Palette.Wood, 0.3f));
        Painter.Card(c, new SKRect(58, 12, 102, 36), 10, Painter.Shade(Palette.Wood, 0.1f), Palette.WoodDark, 2);
        using var check = Painter.Stroke(Palette.Cucumber, 9);
        for (int i = 0; i < 3; i++)
        {
            // Rows fall at 62, 90 and 118. A tick reaches 8 units above and below its row, so the
            // lowest ends at 126, well within the sheet's 146.
            float y = 62 + i * 28;
            c.DrawLine(46, y, 54, y + 8, check);
            c.DrawLine(54, y + 8, 68, y - 8, check);
            using var line = Painter.Stroke(Palette.InkSoft, 7);
            c.DrawLine(80, y, 114, y, line);
        }
    }

    public static void Settings(SKCanvas c)
    {
        using var teeth = Painter.Fill(Painter.Shade(Palette.Wood, 0.05f));
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            // Save and Restore make each turn start from the same position. Without them the
            // angles would add up to 0, 45, 135, 270 and so on, and the teeth would be unevenly
            // placed.
            c.RotateDegrees(i * 45, 80, 80);
            c.DrawRoundRect(new SKRect(68, 12, 92, 44), 7, 7, teeth);
            c.Restore();
        }
        // Covers the teeth's inner ends: the body's top is at 30, so a tooth running from 12 to 44
        // shows 18 units.
        Painter.Disc(c, 80, 80, 50, Painter.Shade(Palette.Wood, 0.2f), Palette.WoodDark);
        Painter.Disc(c, 80, 80, 20, Palette.Rice, Palette.Counter);
    }

    public static void Target(SKCanvas c)
    {
        Painter.Disc(c, 80, 84, 64, Painter.Shade(Palette.Tuna, -0.35f));
        // The discs shrink by 16 each time and must run from largest to smallest, as each covers
        // the middle of the one before and leaves a band 16 wide.
        Painter.Disc(c, 80, 80, 64, Palette.Rice);
        Painter.Disc(c, 80, 80, 48, Palette.Tuna);
        Painter.Disc(c, 80, 80, 32, Palette.Rice);
        Painter.Disc(c, 80, 80, 16, Palette.Tuna);
    }

    public static void Star(SKCanvas c, float cx, float cy, float r, Color color)
    {
        var b = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            // Ten corners, 36 degrees apart from the top, alternate between the full radius and
            // 0.45 of it. A radius of 38 puts the inner corners at 17.1.
            float rr = i % 2 == 0 ? r : r * 0.45f;
            float x = cx + (float)Math.Cos(a) * rr, y = cy + (float)Math.Sin(a) * rr;
            if (i == 0) b.MoveTo(x, y); else b.LineTo(x, y);
        }
        b.Close();
        using var path = b.Detach();
        using var fill = Painter.Fill(color);
        // The minimum of 2 keeps the edge visible on small stars: radius 38 gives 4.75, while
        // radius 10 would give only 1.25.
        using var edge = Painter.Stroke(Painter.Shade(color, -0.35f), Math.Max(2, r / 8));
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
    }
}
