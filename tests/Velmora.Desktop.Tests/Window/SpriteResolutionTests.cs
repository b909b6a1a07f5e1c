using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;
using Velmora.Engine.Resources;
using Velmora.Game.Art;

namespace Velmora.Desktop.Tests.Window;

/// <summary>
/// Sprites are painted at the size the window draws them, never larger than designed, and painted
/// again when the window's size asks for another.
/// </summary>
[Collection(ProcessWide.Name)]
public class SpriteResolutionTests
{
    private const float Small = 0.5f, Large = 1f; // 540×960 and 1080×1920 windows

    [Theory]
    [InlineData(176, 176, 88, 88, 0.5f)] // a block face in a 540×960 window
    [InlineData(160, 160, 42, 42, 0.3125f)] // an icon: rounded up to a sixteenth
    [InlineData(400, 520, 290, 377, 0.75f)] // a packet: the longer side decides
    [InlineData(540, 960, 1080, 1920, 1f)] // a backdrop in a large window: never larger than designed
    [InlineData(8, 8, 0.2f, 0.2f, 1f / 16)] // never below the smallest scale
    public void ASpriteIsPaintedAtTheSizeItIsDrawn(int width, int height, float drawnWidth, float drawnHeight, float scale)
    {
        var sprite = Face(width, height);
        Assert.Equal(scale, SpriteResolution.For(sprite, drawnWidth, drawnHeight));
    }

    [Fact]
    public void ATextureIsPaintedAgainWhenTheWindowGrowsOrShrinksButNotForASmallerCopyInTheSameWindow()
    {
        var unloaded = new List<string>();
        var cache = new TextureCache<string>(unloaded.Add, 60, 256 * 1024);
        var sprite = Face(176, 176);

        Assert.False(cache.TryGet(sprite, 0.5f, Small, 0, out _));
        Assert.Equal((88, 88), (sprite.Pixels.Width, sprite.Pixels.Height));
        cache.Add(sprite, "half", 1, 0, Small);
        Assert.True(cache.TryGet(sprite, 0.5f, Small, 1, out var kept));
        Assert.Equal("half", kept);

        // The window grows: the face is drawn at its designed size and painted again at it.
        Assert.False(cache.TryGet(sprite, 1f, Large, 2, out _));
        Assert.Equal(["half"], unloaded);
        Assert.Null(sprite.RendererHandle);
        Assert.Equal(176, sprite.Pixels.Width);
        cache.Add(sprite, "full", 1, 2, Large);

        // A smaller copy of it in the same window draws from the larger texture.
        Assert.True(cache.TryGet(sprite, 0.5f, Large, 3, out kept));
        Assert.Equal("full", kept);

        // The window shrinks again: painted small again, to give the memory back.
        Assert.False(cache.TryGet(sprite, 0.5f, Small, 4, out _));
        Assert.Equal(["half", "full"], unloaded);
        Assert.Equal(88, sprite.Pixels.Width);
    }

    [Fact]
    public void ASlicedSpriteKeepsItsDesignedSize()
    {
        var cache = new TextureCache<string>(_ => { }, 60, 256 * 1024);
        var card = Painter.Sprite("test/card", 160, 160, c => Painter.Disc(c, 80, 80, 70, Palette.Rice), (60, 60, 60, 60));

        Assert.False(cache.TryGet(card, 0.25f, 0.25f, 0, out _));
        Assert.Equal(160, card.Pixels.Width);
        cache.Add(card, "card", 1, 0, 0.25f);
        Assert.True(cache.TryGet(card, 0.5f, 0.5f, 1, out _));
    }

    private static Sprite Face(int width, int height) =>
        Painter.Sprite("test/face", width, height, c => Painter.Disc(c, width / 2f, height / 2f, Math.Min(width, height) / 2f - 4, Palette.Salmon));
}
