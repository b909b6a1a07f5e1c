/*
 * Registers three sprites: the closed packet, the opened one and its round gold button. Register
 * only hands painting callbacks to Painter, whose Render later runs them on a canvas in design
 * units. Both packets are built from back to front, a card first, then a curved panel, then the
 * shared row of dots, so the order of the draw calls decides what hides what.
 */
using SkiaSharp;
using Velmora.Engine.Resources;

namespace Velmora.Game.Art;

/// <summary>The red packet, closed and opened, and the round gold open button.</summary>
public static class PacketArt
{
    public const string Closed = "ui/redbag_closed";
    public const string Opened = "ui/redbag_open";
    public const string OpenButton = "ui/redbag_button";

    public static void Register(ResourceRegistry r)
    {
        Painter.Register(r, Closed, 400, 520, PaintClosed);
        Painter.Register(r, Opened, 400, 520, PaintOpened);
        Painter.Register(r, OpenButton, 180, 180, c =>
        {
            Painter.Disc(c, 90, 96, 80, Painter.Shade(Palette.Gold, -0.45f));
            // Sits 8 units above the darker disc, so a gold lip shows along the bottom and the
            // button looks raised.
            Painter.Disc(c, 90, 88, 80, Painter.Shade(Palette.Gold, 0.35f), Painter.Shade(Palette.Gold, -0.1f));
            using var ring = Painter.Stroke(Painter.Shade(Palette.Gold, 0.5f), 6);
            c.DrawCircle(90, 88, 68, ring);
        });
    }

    private static void PaintClosed(SKCanvas c)
    {
        Painter.Card(c, new SKRect(12, 12, 388, 508), 40, Painter.Shade(Palette.PacketRed, 0.12f), Palette.PacketDark, 14);
        var b = new SKPathBuilder();
        // The flap's lower edge is pulled toward y 300 but reaches only (190 + 2 × 300 + 190) / 4
        // = 245 at the middle. Its top corners turn within 40 units, the card's own radius.
        b.MoveTo(12, 190);
        b.QuadTo(200, 300, 388, 190);
        b.LineTo(388, 52);
        b.QuadTo(388, 12, 348, 12);
        b.LineTo(52, 12);
        b.QuadTo(12, 12, 12, 52);
        b.Close();
        using var flap = b.Detach();
        using var flapPaint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 12), new SKPoint(0, 260),
                [Painter.Sk(Painter.Shade(Palette.PacketRed, 0.3f)), Painter.Sk(Palette.PacketRed)], SKShaderTileMode.Clamp),
        };
        c.DrawPath(flap, flapPaint);
        using var edge = Painter.Stroke(Painter.Shade(Palette.Gold, 0.2f).WithAlpha(160), 4);
        c.DrawPath(flap, edge);
        Ornaments(c);
    }

    private static void PaintOpened(SKCanvas c)
    {
        Painter.Card(c, new SKRect(12, 60, 388, 508), 40, Painter.Shade(Palette.PacketRed, 0.08f), Palette.PacketDark, 14);
        // The letter sticking out of the open packet.
        Painter.Card(c, new SKRect(52, 14, 348, 300), 24, Palette.Rice, Palette.Counter, 8);
        var b = new SKPathBuilder();
        // The pocket front goes on after the letter; its top edge dips to (260 + 2 × 380 + 260) /
        // 4 = 320 at the middle.
        b.MoveTo(12, 260);
        b.QuadTo(200, 380, 388, 260);
        b.LineTo(388, 508);
        b.LineTo(12, 508);
        b.Close();
        using var front = b.Detach();
        using var frontPaint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 260), new SKPoint(0, 508),
                [Painter.Sk(Painter.Shade(Palette.PacketRed, 0.2f)), Painter.Sk(Palette.PacketDark)], SKShaderTileMode.Clamp),
        };
        c.DrawPath(front, frontPaint);
        Ornaments(c);
    }

    /// <summary>
    /// Called last, since the open packet's front would otherwise cover the dots at y 480.
    /// </summary>
    private static void Ornaments(SKCanvas c)
    {
        using var dot = Painter.Fill(Painter.Shade(Palette.Gold, 0.1f).WithAlpha(120));
        for (int i = 0; i < 6; i++)
        {
            // Centres run from 50 to 350, even about the middle of the 400-unit width.
            c.DrawCircle(50 + i * 60, 480, 6, dot);
        }
    }
}
