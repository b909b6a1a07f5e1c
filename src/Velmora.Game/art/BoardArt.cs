using SkiaSharp;
using Velmora.Engine.Resources;

namespace Velmora.Game.Art;

/// <summary>The board's own pictures: the wooden tray with faint cell marks, and the soft column highlight.</summary>
public static class BoardArt
{
    public const string Tray = "img/board/tray";
    public const string Guide = "img/board/guide";

    // Painted at half size (the tray has no fine detail worth the memory): a floor of 475 × 665
    // pixels, one per two units of the board, inside a rim of 12.
    public const int TrayWidth = 499;
    public const int TrayHeight = 689;
    public const int TrayRim = 12;

    public static void Register(ResourceRegistry resources)
    {
        Painter.Register(resources, Tray, TrayWidth, TrayHeight, PaintTray);
        Painter.Register(resources, Guide, 48, 256, PaintGuide);
    }

    private static void PaintTray(SKCanvas canvas)
    {
        var rect = new SKRect(2, 2, TrayWidth - 2, TrayHeight - 4);
        Painter.Card(canvas, rect, 26, Painter.Shade(Palette.Wood, 0.12f), Palette.Wood, shadow: 6, rim: Painter.Shade(Palette.Wood, 0.35f));
        // Grain: long faint strokes down the wood.
        using (var grain = Painter.Stroke(Palette.WoodDark.WithAlpha(38), 1.5f))
        {
            var random = new Random(11);
            for (int i = 0; i < 26; i++)
            {
                float x = 12 + i * (TrayWidth - 24) / 25f + (float)random.NextDouble() * 4;
                using var b = new SKPathBuilder();
                b.MoveTo(x, rect.Top + 8);
                b.CubicTo(x + 5, rect.Top + 200, x - 5, rect.Top + 420, x + 2, rect.Bottom - 8);
                using var line = b.Detach();
                canvas.DrawPath(line, grain);
            }
        }
        // The floor the blocks stand on, slightly sunk.
        var floor = new SKRect(TrayRim, TrayRim, TrayWidth - TrayRim, TrayHeight - TrayRim);
        using (var sunk = Painter.Fill(Palette.WoodDark.WithAlpha(55))) canvas.DrawRoundRect(floor, 18, 18, sunk);
        float cw = floor.Width / 5, ch = floor.Height / 7;
        using var mark = Painter.Fill(Palette.Counter.WithAlpha(36));
        for (int c = 0; c < 5; c++)
            for (int r = 0; r < 7; r++)
            {
                var cell = new SKRect(floor.Left + c * cw + 4, floor.Top + r * ch + 4, floor.Left + (c + 1) * cw - 4, floor.Top + (r + 1) * ch - 4);
                canvas.DrawRoundRect(cell, 12, 12, mark);
            }
    }

    private static void PaintGuide(SKCanvas canvas)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(48, 0),
                [new SKColor(255, 249, 240, 0), new SKColor(255, 249, 240, 70), new SKColor(255, 249, 240, 0)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, 48, 256, p);
    }
}
