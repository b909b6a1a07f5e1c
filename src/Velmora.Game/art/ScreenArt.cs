/*
 * Registers two 540 × 960 backdrops that share one painter and differ only in their gradient
 * colours. Backdrop lays down the gradient, then the grains, then a glow over both; its literal
 * sizes must match the registered ones.
 */
using SkiaSharp;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Game.Art;

/// <summary>Full-screen backdrops: a warm counter with soft light and a faint pattern of rice grains.</summary>
public static class ScreenArt
{
    public const string LoadingBackground = "ui/bg_loading";
    public const string GameBackground = "ui/bg_game";

    public static void Register(ResourceRegistry r)
    {
        Painter.Register(r, LoadingBackground, 540, 960, c => Backdrop(c, Palette.RicePaper, Painter.Shade(Palette.Salmon, 0.55f)));
        Painter.Register(r, GameBackground, 540, 960, c => Backdrop(c, Painter.Shade(Palette.Counter, 0.25f), Painter.Shade(Palette.Wood, 0.35f)));
    }

    private static void Backdrop(SKCanvas c, Color top, Color bottom)
    {
        using var fill = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 960), [Painter.Sk(top), Painter.Sk(bottom)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 540, 960, fill);
        // A scatter of rice grains, placed by a fixed pattern so every run looks the same.
        using var grain = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) };
        // Each grain takes three numbers in turn, x, y and angle, so an extra or reordered draw
        // moves the grains that follow.
        var random = new Random(7);
        for (int i = 0; i < 90; i++)
        {
            float x = random.NextSingle() * 540, y = random.NextSingle() * 960;
            c.Save();
            // Turns the grain about its own centre; Restore then keeps the turns from adding up.
            c.RotateDegrees(random.NextSingle() * 180, x, y);
            c.DrawOval(x, y, 6, 3, grain);
            c.Restore();
        }
        // The glow fades to nothing 420 units from (270, 260), so below y 680 the rectangle adds
        // no light.
        using var light = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(270, 260), 420, [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 540, 960, light);
    }
}
