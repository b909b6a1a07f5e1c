using SkiaSharp;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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

    [Theory]
    [InlineData(1f, 100, 60)]
    [InlineData(0.5f, 50, 30)]
    [InlineData(0.3f, 30, 18)]
    public void APaintingAtAScaleHasThatManyPixelsAndTheSameDesign(float scale, int width, int height)
    {
        var pixels = Painter.Render(100, 60, c => Painter.Card(c, new SKRect(10, 10, 90, 50), 12, Palette.Salmon, Palette.Tuna, shadow: 0), scale);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));
        byte Alpha(float x, float y) => pixels.Rgba[((int)(y * scale) * width + (int)(x * scale)) * 4 + 3];
        Assert.Equal(255, Alpha(50, 30));
        Assert.Equal(0, Alpha(1, 1));
        Assert.Equal(0, Alpha(95, 55));
    }
}
