/*
 * Draws one of ten sushi pieces as vector shapes around a local origin. Paint moves and scales the
 * canvas, lays a soft shadow, then picks a piece by number; the piece methods work in local units
 * and know nothing of the final position or size. Shared helpers supply the rice bed, the topping
 * slab, the seaweed band and the highlight. Shapes are layered back to front, so the order of
 * calls within a piece matters, and each change to the canvas's transform or clip is undone with
 * Save and Restore.
 */
using SkiaSharp;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>
/// The pieces of sushi on the block faces, drawn by code around a centre point: nigiri with
/// salmon, tuna, egg and shrimp, cucumber and tuna rolls, salmon-roe and sea-urchin boats,
/// a rice ball and a tofu pouch.
/// </summary>
public static class SushiMotif
{
    /// <summary>
    /// Must stay in step with the switch in Paint: cases 0 to 8 plus the default make ten.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// The same red, green and blue as Palette.Ink, with alpha 150 so that edges blend into the
    /// colour beneath.
    /// </summary>
    private static readonly Color Outline = new(74, 44, 31, 150);
    private static readonly Color RiceShade = Color.FromHex("#EFE3D0");
    private static readonly Color SalmonFat = Color.FromHex("#FFD9C2");
    private static readonly Color Roe = Color.FromHex("#FF7A2F");
    private static readonly Color Urchin = Color.FromHex("#F5A623");
    private static readonly Color Tofu = Color.FromHex("#C98E4A");

    /// <summary>Paints motif <paramref name="kind"/> (0 to Count - 1) centred at (cx, cy), about 110 × 64 pixels at scale 1.</summary>
    public static void Paint(SKCanvas canvas, int kind, float cx, float cy, float scale)
    {
        canvas.Save();
        // Translate comes before Scale, so the centre itself is not scaled. With centre (100, 100)
        // and scale 0.5, the local point (44, 26) lands at (122, 113).
        canvas.Translate(cx, cy);
        canvas.Scale(scale);
        // Goes first so the piece covers the shadow's upper part and only the rim below it shows.
        GroundShadow(canvas);
        switch (kind)
        {
            case 0: Nigiri(canvas, Palette.Salmon, stripes: SalmonFat); break;
            case 1: Nigiri(canvas, Palette.Tuna, stripes: null); break;
            case 2: Tamago(canvas); break;
            case 3: Rolls(canvas, Palette.Cucumber, Palette.Wasabi); break;
            case 4: Gunkan(canvas, Roe, roe: true); break;
            case 5: Ebi(canvas); break;
            case 6: Rolls(canvas, Palette.Tuna, Palette.Ginger); break;
            case 7: Gunkan(canvas, Urchin, roe: false); break;
            case 8: Onigiri(canvas); break;
            // Takes kind 9 and also any number out of range, negative ones included, so a bad kind
            // paints a pouch and does not throw.
            default: Inari(canvas); break;
        }
        canvas.Restore();
    }

    private static void GroundShadow(SKCanvas canvas)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(40, 20, 10, 55), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        // Spans y 19 to 33, while the pieces end at about 24 to 28, which leaves a blurred strip
        // under them.
        canvas.DrawOval(0, 26, 50, 7, p);
    }

    private static void Rice(SKCanvas canvas, SKRect rect)
    {
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                [Painter.Sk(Palette.Rice), Painter.Sk(RiceShade)], SKShaderTileMode.Clamp),
        };
        // A corner radius of half the height rounds the ends fully: a 28-unit-high bed gets 14.
        canvas.DrawRoundRect(rect, rect.Height / 2, rect.Height / 2, fill);
        using var edge = Painter.Stroke(Outline, 1.5f);
        canvas.DrawRoundRect(rect, rect.Height / 2, rect.Height / 2, edge);
        // A few grains catch the light.
        using var grain = Painter.Fill(new Color(255, 255, 255, 230));
        // Spreads five grains evenly between points 10 units in from each end, alternately 3 below
        // and 1 above the middle. For a bed from -44 to 44 they fall at x -34, -17, 0, 17 and 34.
        for (int i = 0; i < 5; i++)
            canvas.DrawOval(rect.Left + 10 + i * (rect.Width - 20) / 4, rect.MidY + (i % 2 == 0 ? 3 : -1), 3, 1.6f, grain);
    }

    /// <summary>A topping slab draped over the rice: wider in the middle, tips curling down.</summary>
    private static SKPath Slab(float width, float top, float bottom)
    {
        using var b = new SKPathBuilder();
        // The slab is centred on x 0, so the corners lie at -w and w. Its crest is at top - 2 and
        // its underside arches up 4.5 units in the middle: Slab(104, -22, 8) runs from x -52 to
        // 52, with its crest at y -24 and the middle of its underside at 3.5.
        float w = width / 2;
        b.MoveTo(-w, bottom);
        b.CubicTo(-w - 6, top + 6, -w * 0.4f, top - 4, 0, top - 2);
        b.CubicTo(w * 0.4f, top - 4, w + 6, top + 6, w, bottom);
        b.CubicTo(w * 0.4f, bottom - 6, -w * 0.4f, bottom - 6, -w, bottom);
        b.Close();
        // The finished path passes to the caller, who must dispose of it; the builder is disposed
        // of here.
        return b.Detach();
    }

    private static void Nigiri(SKCanvas canvas, Color fish, Color? stripes)
    {
        Rice(canvas, new SKRect(-44, -2, 44, 26));
        // The slab's tips reach down to y 8 while the rice begins at -2, so it must be drawn after
        // the rice to look draped over it.
        using var slab = Slab(104, -22, 8);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, -24), new SKPoint(0, 8),
                [Painter.Sk(Painter.Shade(fish, 0.25f)), Painter.Sk(Painter.Shade(fish, -0.1f))], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(slab, fill);
        // Null stripes leave the fish plain, as for tuna.
        if (stripes is { } s)
        {
            canvas.Save();
            // The slanted lines run from y -26 to 10, past the slab on both sides, and the clip
            // trims them to its shape. It is lifted before the edge is drawn, or the outer half of
            // that stroke would be cut away.
            canvas.ClipPath(slab, antialias: true);
            using var stripe = Painter.Stroke(s.WithAlpha(210), 3.2f);
            // Seven stripes 15 units apart: the first runs from x -53 to -35 and the last from 37
            // to 55, enough to cover the slab's 104 units.
            for (int i = -3; i <= 3; i++) canvas.DrawLine(i * 15 - 8, -26, i * 15 + 10, 10, stripe);
            canvas.Restore();
        }
        using var edge = Painter.Stroke(Outline, 1.5f);
        canvas.DrawPath(slab, edge);
        Gloss(canvas, -20, -14);
    }

    private static void Tamago(SKCanvas canvas)
    {
        Rice(canvas, new SKRect(-44, -2, 44, 26));
        // Overlaps the rice by 10 units; the two layer lines further down fall at y -14 and -4,
        // inside this block.
        var egg = new SKRect(-48, -24, 48, 8);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, -24), new SKPoint(0, 8),
                [Painter.Sk(Color.FromHex("#FFE07A")), Painter.Sk(Palette.Egg)], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(egg, 8, 8, fill);
        using (var edge = Painter.Stroke(Outline, 1.5f)) canvas.DrawRoundRect(egg, 8, 8, edge);
        // Layers of the rolled omelette.
        using (var layer = Painter.Stroke(Color.FromHex("#E8A92E").WithAlpha(150), 1.5f))
            for (int i = 1; i < 3; i++) canvas.DrawLine(-44, -24 + i * 10, 44, -24 + i * 10, layer);
        // Reaches past the omelette's top at -24 and the rice's bottom at 26, and is drawn last,
        // so it seems to wrap round both.
        NoriBand(canvas, new SKRect(-9, -27, 9, 28));
    }

    private static void NoriBand(SKCanvas canvas, SKRect band)
    {
        using var nori = Painter.Fill(Palette.Nori);
        canvas.DrawRoundRect(band, 3, 3, nori);
        using var sheen = Painter.Stroke(new Color(120, 150, 130, 120), 1.2f);
        // The sheen is inset 4 units at the left and at both ends, so a band has to be more than 8
        // units high for it to run downward.
        canvas.DrawLine(band.Left + 4, band.Top + 4, band.Left + 4, band.Bottom - 4, sheen);
    }

    /// <summary>Two slices of a thin roll standing on their side: nori round the outside, rice, the filling on top.</summary>
    private static void Rolls(SKCanvas canvas, Color core, Color rim)
    {
        // The slices are 44 units wide and centred 50 apart, which leaves a gap of 6 between them.
        foreach (float x in new[] { -25f, 25f })
        {
            var body = new SKRect(x - 22, -8, x + 22, 24);
            using (var nori = Painter.Fill(Palette.Nori)) canvas.DrawRoundRect(body, 16, 10, nori);
            using (var sheen = Painter.Stroke(new Color(120, 150, 130, 120), 1.5f)) canvas.DrawLine(x - 14, 14, x + 14, 14, sheen);
            using (var edge = Painter.Stroke(Outline, 1.5f)) canvas.DrawRoundRect(body, 16, 10, edge);
            // The cut face, seen from above at a slant.
            var top = new SKRect(x - 22, -22, x + 22, 4);
            using (var nori = Painter.Fill(Painter.Shade(Palette.Nori, 0.15f))) canvas.DrawOval(top, nori);
            // SKRect is a struct, so this is a copy and shrinking it leaves top intact for the
            // outline below. The negative Inflate takes 4 units off each side and 3 off top and
            // bottom, and the seaweed shows as a ring of that width.
            var rice = top;
            rice.Inflate(-4, -3);
            using (var white = Painter.Fill(Palette.Rice)) canvas.DrawOval(rice, white);
            using (var filling = Painter.Fill(core))
            {
                canvas.DrawOval(x - 5, -10, 5, 3.5f, filling);
                canvas.DrawOval(x + 5, -8, 4.5f, 3.2f, filling);
                canvas.DrawOval(x, -5, 4, 3, filling);
            }
            using (var accent = Painter.Fill(rim)) canvas.DrawOval(x + 1, -12, 2.5f, 1.6f, accent);
            using (var edge = Painter.Stroke(Outline, 1.2f)) canvas.DrawOval(top, edge);
        }
    }

    /// <summary>A boat of rice wrapped in nori, heaped with roe (dots) or sea urchin (lobes).</summary>
    private static void Gunkan(SKCanvas canvas, Color topping, bool roe)
    {
        var wall = new SKRect(-44, -8, 44, 26);
        using (var nori = Painter.Fill(Palette.Nori)) canvas.DrawRoundRect(wall, 14, 14, nori);
        using (var sheen = Painter.Stroke(new Color(120, 150, 130, 110), 1.5f)) canvas.DrawLine(-34, 14, 34, 14, sheen);
        if (roe)
        {
            using var egg = Painter.Fill(topping);
            using var light = Painter.Fill(new Color(255, 240, 220, 220));
            // The lower row has six beads from x -35 to 35, the upper one five from -28 to 28,
            // shifted half a step so they sit in the hollows. A radius of 7.5 on a 14-unit step
            // makes neighbours overlap slightly.
            for (int row = 0; row < 2; row++)
                for (int i = 0; i < 6 - row; i++)
                {
                    float x = -35 + i * 14 + row * 7, y = -10 - row * 10;
                    canvas.DrawCircle(x, y, 7.5f, egg);
                    canvas.DrawCircle(x - 2.2f, y - 2.2f, 2, light);
                }
        }
        else
        {
            using var lobe = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, -26), new SKPoint(0, -4),
                    [Painter.Sk(Color.FromHex("#FFD27A")), Painter.Sk(topping)], SKShaderTileMode.Clamp),
            };
            // Centres are 18 apart with a half-width of 11, so the lobes overlap; every second one
            // sits 4 units higher.
            for (int i = 0; i < 4; i++) canvas.DrawOval(-27 + i * 18, -12 - (i % 2) * 4, 11, 9, lobe);
            using var edge = Painter.Stroke(new Color(180, 100, 20, 150), 1.2f);
            // Repeats the same positions in a second pass, because a later lobe's fill would hide
            // part of an earlier one's outline. Change both loops together.
            for (int i = 0; i < 4; i++) canvas.DrawOval(-27 + i * 18, -12 - (i % 2) * 4, 11, 9, edge);
        }
        // Drawn after the topping, so the wall's upper edge stays visible where beads or lobes
        // hang over it.
        using var outline = Painter.Stroke(Outline, 1.5f);
        canvas.DrawRoundRect(wall, 14, 14, outline);
    }

    private static void Ebi(SKCanvas canvas)
    {
        Rice(canvas, new SKRect(-42, -2, 42, 26));
        // The tail fan, on the right.
        using (var b = new SKPathBuilder())
        {
            b.MoveTo(34, -8);
            b.LineTo(56, -22);
            b.LineTo(52, -4);
            b.LineTo(58, 10);
            b.Close();
            using var tail = b.Detach();
            using var red = Painter.Fill(Palette.Tuna);
            canvas.DrawPath(tail, red);
            using var e = Painter.Stroke(Outline, 1.2f);
            canvas.DrawPath(tail, e);
        }
        // Painted after the tail so that it covers the fan's root: shifted 6 units left, the slab
        // ends at x 40, while the tail starts at 34.
        using var slab = Slab(92, -20, 8);
        canvas.Save();
        canvas.Translate(-6, 0);
        using (var white = Painter.Fill(Color.FromHex("#FFF3EA"))) canvas.DrawPath(slab, white);
        // The clip is set after the shift and so lines up with the slab just filled. It trims the
        // five bands, which span x -41 to 41 and are taller than the slab.
        canvas.ClipPath(slab, antialias: true);
        using (var band = Painter.Fill(Color.FromHex("#F7764A")))
            for (int i = -2; i <= 2; i++) canvas.DrawRect(i * 18 - 5, -26, 10, 36, band);
        canvas.Restore();
        canvas.Save();
        // Restore dropped the shift together with the clip, so the shift is applied again to draw
        // the whole outline unclipped.
        canvas.Translate(-6, 0);
        using (var edge = Painter.Stroke(Outline, 1.5f)) canvas.DrawPath(slab, edge);
        canvas.Restore();
    }

    private static void Onigiri(SKCanvas canvas)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0, -30);
        b.CubicTo(12, -30, 40, 10, 36, 20);
        // The base bulges to (20 + 3 × 30 + 3 × 30 + 20) / 8 = 27.5, just inside the gradient's
        // end and the seaweed band's lower edge, both at 28.
        b.CubicTo(32, 30, -32, 30, -36, 20);
        b.CubicTo(-40, 10, -12, -30, 0, -30);
        b.Close();
        using var ball = b.Detach();
        using (var rice = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, -30), new SKPoint(0, 28),
                [Painter.Sk(Palette.Rice), Painter.Sk(RiceShade)], SKShaderTileMode.Clamp),
        })
            canvas.DrawPath(ball, rice);
        using (var edge = Painter.Stroke(Outline, 1.5f)) canvas.DrawPath(ball, edge);
        NoriBand(canvas, new SKRect(-16, 4, 16, 28));
        using var sesame = Painter.Fill(Palette.Soy.WithAlpha(180));
        canvas.DrawOval(-10, -12, 2, 1.2f, sesame);
        canvas.DrawOval(6, -18, 2, 1.2f, sesame);
        canvas.DrawOval(12, -6, 2, 1.2f, sesame);
    }

    private static void Inari(SKCanvas canvas)
    {
        // The rice oval below spans y -26 to -10, so it straddles the pouch's top edge at -20 and
        // looks as if it rises out of it.
        var pouch = new SKRect(-44, -20, 44, 26);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, -20), new SKPoint(0, 26),
                [Painter.Sk(Color.FromHex("#E3AE6A")), Painter.Sk(Tofu)], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(pouch, 20, 20, fill);
        // Rice peeks out of the open top.
        using (var rice = Painter.Fill(Palette.Rice)) canvas.DrawOval(0, -18, 34, 8, rice);
        using (var edge = Painter.Stroke(Outline, 1.5f))
        {
            canvas.DrawRoundRect(pouch, 20, 20, edge);
            canvas.DrawOval(0, -18, 34, 8, edge);
        }
        using var pores = Painter.Fill(Color.FromHex("#A8732F").WithAlpha(140));
        // Seven dots from x -30 to 30 that alternate between y 6 and 13.
        for (int i = 0; i < 7; i++) canvas.DrawCircle(-30 + i * 10, 6 + (i % 2) * 7, 1.6f, pores);
        Gloss(canvas, -26, -4);
    }

    private static void Gloss(SKCanvas canvas, float x, float y)
    {
        // Translucent white lightens whatever is already there, so callers draw the highlight
        // last.
        using var p = Painter.Fill(new Color(255, 255, 255, 120));
        canvas.DrawOval(x, y, 9, 3.5f, p);
    }
}
