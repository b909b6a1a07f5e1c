using SkiaSharp;
using Velmora.Engine;

namespace Velmora.Game.Tests.Art;

public class PainterTests
{
    [Fact]
    public void ACardIsPaintedOpaqueInsideAndClearInTheCorners()
    {
        var pixels = Painter.Render(100, 60, c => Painter.Card(c, new SKRect(10, 10, 90, 50), 12, Palette.Salmon, Palette.Tuna, shadow: 0));
        byte Alpha(int x, int y) => pixels.Rgba[(y * 100 + x) * 4 + 3];
        Assert.Equal(255, Alpha(50, 30));
        Assert.Equal(0, Alpha(1, 1));
        Assert.Equal(0, Alpha(11, 11) > 200 ? 1 : 0);
    }
}
