/*
 * Paints one card, 80 by 40 units in a 100 by 60 design, through Painter.Render and reads single
 * alpha values from the returned pixel buffer, at full size and at smaller scales.
 */
using SkiaSharp;
using Velmora.Game.Art;

namespace Velmora.Game.Tests.Art;

public class PainterTests
{
    [Fact]
    public void ACardIsPaintedOpaqueInsideAndClearInTheCorners()
    {
        var pixels = Painter.Render(100, 60, c => Painter.Card(c, new SKRect(10, 10, 90, 50), 12, Palette.Salmon, Palette.Tuna, shadow: 0));
        // Pixels lie row by row, four bytes each with alpha last: (50, 30) is byte (30 * 100 + 50)
        // * 4 + 3 = 12203.
        byte Alpha(int x, int y) => pixels.Rgba[(y * 100 + x) * 4 + 3];
        Assert.Equal(255, Alpha(50, 30));
        Assert.Equal(0, Alpha(1, 1));
        // This point is just inside the card's rectangle but in its corner, so a partly covered
        // pixel passes, up to alpha 200.
        Assert.Equal(0, Alpha(11, 11) > 200 ? 1 : 0);
    }

    [Theory]
    [InlineData(1f, 100, 60)]
    [InlineData(0.5f, 50, 30)]
    [InlineData(0.3f, 30, 18)]
    public void APaintingAtAScaleHasThatManyPixelsAndTheSameDesign(float scale, int width, int height)
    {
        var pixels = Painter.Render(100, 60, c => Painter.Card(c, new SKRect(10, 10, 90, 50), 12, Palette.Salmon, Palette.Tuna, shadow: 0), scale);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        // Takes design coordinates and truncates after scaling: at 0.3, (95, 55) reads pixel (28,
        // 16).
        byte Alpha(float x, float y) => pixels.Rgba[((int)(y * scale) * width + (int)(x * scale)) * 4 + 3];
        Assert.Equal(255, Alpha(50, 30));
        Assert.Equal(0, Alpha(1, 1));
        Assert.Equal(0, Alpha(95, 55));
    }
}
