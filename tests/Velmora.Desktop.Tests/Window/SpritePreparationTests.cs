using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;
using Velmora.Engine.Resources;

namespace Velmora.Desktop.Tests.Window;

/// <summary>
/// What the window's first frame shows is painted on another thread while the window opens; the
/// first draw then only uploads it. No window is needed for the painting itself.
/// </summary>
[Collection(ProcessWide.Name)]
public class SpritePreparationTests
{
    [Fact]
    public async Task APreparedSpriteIsPaintedOnceOffTheMainThreadAndKeepsNoPixels()
    {
        int paints = 0;
        var sprite = new Sprite("test/red", 4, 2, () =>
        {
            Interlocked.Increment(ref paints);
            return new PixelImage(4, 2, Enumerable.Repeat(new byte[] { 255, 0, 0, 128 }, 8).SelectMany(p => p).ToArray());
        });

        await Task.Run(() => RaylibRenderer.Prepare(sprite));
        RaylibRenderer.Prepare(sprite);

        Assert.Equal(1, paints);
        Assert.NotNull(sprite.RendererHandle);
        // The pixels were let go once the levels were made: reading them paints again.
        _ = sprite.Pixels;
        Assert.Equal(2, paints);
    }

    [Fact]
    public void ASpriteThatAlreadyHasATextureIsLeftAlone()
    {
        int paints = 0;
        var sprite = new Sprite("test/uploaded", 1, 1, () => { paints++; return new PixelImage(1, 1, new byte[4]); });
        var texture = new object();
        sprite.RendererHandle = texture;

        RaylibRenderer.Prepare(sprite);

        Assert.Same(texture, sprite.RendererHandle);
        Assert.Equal(0, paints);
    }
}
