/*
 * Passes TextureCache explicit times in seconds, so no test has to wait. Sweep lets a texture go
 * when it is both large enough and unseen for too long, which calls the unload callback and clears
 * the sprite's RendererHandle. A count kept inside the sprite's paint function shows whether its
 * pixels were made again.
 */
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;
using Velmora.Engine.Resources;

namespace Velmora.Desktop.Tests.Window;

/// <summary>Large textures not drawn for a while are let go, and their sprites paint again when they show again.</summary>
[Collection(ProcessWide.Name)]
public class TextureCacheTests
{
    private const double Keep = 60;
    /// <summary>
    /// The smallest size in bytes that may be let go: Large goes, Large - 1 stays.
    /// </summary>
    private const long Large = 256 * 1024;

    [Theory]
    [InlineData(Large, 61, true)] // a large texture unseen for longer than the limit
    [InlineData(Large * 8, 200, true)]
    [InlineData(Large, 59, false)] // drawn within the limit
    [InlineData(Large - 1, 500, false)] // small textures always stay
    public void ALargeTextureUnseenForTooLongIsLetGo(long bytes, double unseenSeconds, bool letGo)
    {
        var unloaded = new List<string>();
        var cache = new TextureCache<string>(unloaded.Add, Keep, Large);
        var sprite = PaintedSprite(out _);
        cache.Add(sprite, "texture", bytes, now: 10);

        // Added at 10 and swept at 71, the texture has been unseen for 61 seconds, one over the
        // limit.
        int gone = cache.Sweep(10 + unseenSeconds);

        Assert.Equal(letGo ? 1 : 0, gone);
        Assert.Equal(letGo ? ["texture"] : [], unloaded);
        Assert.Equal(letGo ? null : "texture", sprite.RendererHandle);
    }

    [Fact]
    public void DrawingKeepsATextureAndALetGoSpritePaintsAgain()
    {
        var cache = new TextureCache<string>(_ => { }, Keep, Large);
        var kept = PaintedSprite(out _);
        var left = PaintedSprite(out var paints);
        cache.Add(kept, "kept", Large, now: 0);
        cache.Add(left, "left", Large, now: 0);
        // Paints once and lets the pixels go, so that the read after the sweep has to paint a
        // second time.
        _ = left.Pixels;
        left.ReleasePixels();

        cache.TryGet(kept, 1, 1, now: 50, out _); // drawn again
        // At 100, kept was drawn 50 seconds ago, within the limit of 60, but left not since 0.
        cache.Sweep(100);

        Assert.Equal("kept", kept.RendererHandle);
        Assert.Equal(1, cache.Count);
        Assert.Null(left.RendererHandle);
        _ = left.Pixels;
        Assert.Equal(2, paints());
    }

    private static Sprite PaintedSprite(out Func<int> paints)
    {
        int count = 0;
        // Reads the shared counter at each call, so later paints are seen.
        paints = () => count;
        return new Sprite("test/sprite", 2, 2, () => { count++; return new PixelImage(2, 2, new byte[16]); });
    }
}
