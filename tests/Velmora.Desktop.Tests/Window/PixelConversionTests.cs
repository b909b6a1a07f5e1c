/*
 * Checks the conversions of pixels and sound samples to the form they are handed over in:
 * premultiplied alpha, a mipmap chain and 16-bit PCM. They work on plain arrays, so the expected
 * values can be worked out by hand.
 */
using Velmora.Desktop.Audio;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

[Collection(ProcessWide.Name)]
public class PixelConversionTests
{
    /// <summary>
    /// Each colour is scaled by alpha / 255: 200 at alpha 128 gives 100.4, stored as 100.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 0, 255, 255, 128, 0, 255)]
    [InlineData(255, 128, 0, 0, 0, 0, 0, 0)]
    [InlineData(200, 100, 50, 128, 100, 50, 25, 128)]
    public void SpritesArePremultipliedBeforeUpload(byte r, byte g, byte b, byte a, byte pr, byte pg, byte pb, byte pa) =>
        Assert.Equal(new[] { pr, pg, pb, pa }, RaylibRenderer.Premultiply([r, g, b, a]));

    [Fact]
    public void MipmapLevelsHalveEachSideDownToOnePixelAndAverageTheirQuads()
    {
        // 3×2: the odd column is reused as its own neighbour; then 1×1.
        byte[] rgba =
        [
            0, 0, 0, 0, 100, 100, 100, 100, 40, 0, 0, 255,
            200, 200, 200, 200, 100, 100, 100, 100, 40, 0, 0, 255,
        ];
        var (levels, count) = RaylibRenderer.WithMipmaps(rgba, 3, 2);
        Assert.Equal(2, count);
        Assert.Equal(rgba.Length + 4, levels.Length);
        Assert.Equal(rgba, levels[..rgba.Length]);
        // (0 + 100 + 200 + 100) / 4 = 100; the third column leaves no mark on this pixel.
        Assert.Equal(new byte[] { 100, 100, 100, 100 }, levels[rgba.Length..]);
        // 960 halves through 480, 240, 120, 60, 30, 15, 7 and 3 to 1: ten levels with the base.
        Assert.Equal(10, RaylibRenderer.WithMipmaps(new byte[540 * 960 * 4], 540, 960).Count);
    }

    /// <summary>
    /// Clipped to -1..1, then scaled by 32767: 0.5 gives 16383.5, which rounds to 16384.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-7f, -32767)]
    public void SoundSamplesBecomeSixteenBitPcmClipped(float sample, short pcm) =>
        Assert.Equal(pcm, RaylibAudio.ToPcm16([sample])[0]);
}
