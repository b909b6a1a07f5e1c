using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>
/// The block faces "img/kuai/Crate_0NN", one per number from 2 to 2^20: a rounded, soft-shadowed
/// card in its own colour, a piece of sushi at the top and a rice-paper plaque below, where the
/// block's label is written. From 2048 up the card gets a gold rim, from 16384 up a crown too.
/// </summary>
public static class BlockArt
{
    public const int FaceSize = 176;

    /// <summary>log2 of the largest number with a face of its own.</summary>
    public const int LargestFace = 20;

    /// <summary>Where the label sits on the face: the centre of the plaque, in units from the face's centre.</summary>
    public const float LabelY = -35;

    public const float LabelWidth = 150;
    public const float LabelHeight = 66;

    public static readonly Color LabelColor = Palette.Ink;

    // Warm at first, cooling through the middle, then gold and lacquer for the grand numbers.
    private static readonly string[] sColours =
    [
        "#F9E0B8", "#F8C58C", "#F4A261", "#EE7B5B", "#E0524F", "#C93C5E", "#A8467F", "#7E57A6", "#5A6FB8", "#3F8FB5",
        "#2E9E8F", "#5AAE61", "#9CB93C", "#D9A520", "#C77A1E", "#A4532A", "#7A3B2E", "#5B2C4F", "#2F3B5E", "#1E1B1A",
    ];

    /// <summary>The resource path of the face of a number (2 gives Crate_001, 1024 gives Crate_010).</summary>
    public static string FacePath(int num) => FacePathOfPower(System.Numerics.BitOperations.Log2((uint)Math.Max(1, num)));

    /// <summary>Face sprites are this prefix followed by log2 of the number in two digits (Crate_001 for 2).</summary>
    public const string FacePathPrefix = "img/kuai/Crate_0";

    public static string FacePathOfPower(int power) => FacePathPrefix + (power < 10 ? "0" : "") + power;

    /// <summary>The card colour of 2^power.</summary>
    public static Color CardColour(int power) => Color.FromHex(sColours[Math.Clamp(power, 1, LargestFace) - 1]);

    /// <summary>A font size that keeps a label of this many characters inside the plaque.</summary>
    public static float LabelSize(int characters) => characters switch
    {
        <= 2 => 62,
        3 => 54,
        4 => 44,
        _ => 36,
    };

    public static void Register(ResourceRegistry resources)
    {
        for (int power = 1; power <= LargestFace; power++)
        {
            int p = power;
            Painter.Register(resources, FacePathOfPower(p), FaceSize, FaceSize, canvas => PaintFace(canvas, p));
        }
    }

    /// <summary>Paints the face of 2^power on a canvas of <see cref="FaceSize"/> pixels.</summary>
    public static void PaintFace(SKCanvas canvas, int power)
    {
        var colour = CardColour(power);
        bool gold = power >= 11;
        bool crown = power >= 14;
        var card = new SKRect(6, 4, FaceSize - 6, FaceSize - 8);
        Painter.Card(canvas, card, 30, Painter.Shade(colour, 0.28f), Painter.Shade(colour, -0.12f), shadow: 8,
            rim: gold ? null : (Color?)Painter.Shade(colour, 0.45f).WithAlpha(200));
        if (gold) GoldRim(canvas, card, inner: crown);
        Sheen(canvas, card);
        float motifY = crown ? 52 : 46;
        SushiMotif.Paint(canvas, (power - 1) % SushiMotif.Count, FaceSize / 2f, motifY, crown ? 0.86f : 1f);
        if (crown) Crown(canvas, FaceSize / 2f, 17);
        Plaque(canvas, new SKRect(19, 88, FaceSize - 19, 158));
    }

    private static void Sheen(SKCanvas canvas, SKRect card)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, card.Top), new SKPoint(0, card.Top + 60),
                [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp),
        };
        var top = new SKRect(card.Left + 6, card.Top + 4, card.Right - 6, card.Top + 60);
        canvas.DrawRoundRect(top, 24, 24, p);
    }

    private static void GoldRim(SKCanvas canvas, SKRect card, bool inner)
    {
        using var rim = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 6,
            Shader = SKShader.CreateLinearGradient(new SKPoint(card.Left, card.Top), new SKPoint(card.Right, card.Bottom),
                [Painter.Sk(Color.FromHex("#FFE9A3")), Painter.Sk(Palette.Gold), Painter.Sk(Color.FromHex("#B7791F")), Painter.Sk(Color.FromHex("#FFE08A"))],
                SKShaderTileMode.Clamp),
        };
        var r = card;
        r.Inflate(-3, -3);
        canvas.DrawRoundRect(r, 27, 27, rim);
        if (!inner) return;
        rim.StrokeWidth = 2;
        r.Inflate(-7, -7);
        canvas.DrawRoundRect(r, 21, 21, rim);
    }

    private static void Crown(SKCanvas canvas, float cx, float cy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx - 22, cy + 9);
        b.LineTo(cx - 25, cy - 8);
        b.LineTo(cx - 12, cy);
        b.LineTo(cx, cy - 12);
        b.LineTo(cx + 12, cy);
        b.LineTo(cx + 25, cy - 8);
        b.LineTo(cx + 22, cy + 9);
        b.Close();
        using var path = b.Detach();
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - 12), new SKPoint(0, cy + 9),
                [Painter.Sk(Color.FromHex("#FFF1B8")), Painter.Sk(Palette.Gold), Painter.Sk(Color.FromHex("#C98A1E"))], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(path, fill);
        using var edge = Painter.Stroke(Color.FromHex("#8A5A12"), 1.5f);
        canvas.DrawPath(path, edge);
        using var jewel = Painter.Fill(Palette.Tuna);
        canvas.DrawCircle(cx, cy + 2, 3, jewel);
    }

    /// <summary>The rice-paper label plaque, slightly sunk into the card.</summary>
    private static void Plaque(SKCanvas canvas, SKRect rect)
    {
        using (var inset = new SKPaint { IsAntialias = true, Color = new SKColor(60, 30, 10, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
        {
            var shadow = rect;
            shadow.Offset(0, -1.5f);
            canvas.DrawRoundRect(shadow, 20, 20, inset);
        }
        using var paper = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                [Painter.Sk(Palette.Rice), Painter.Sk(Palette.RicePaper)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(rect, 20, 20, paper);
        using var line = Painter.Stroke(Palette.Counter, 1.5f);
        canvas.DrawRoundRect(rect, 20, 20, line);
    }
}
