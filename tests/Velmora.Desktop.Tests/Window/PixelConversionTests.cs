namespace Velmora.Desktop.Tests;

public class PixelConversionTests
{
    [Theory]
    [InlineData(255, 128, 0, 255, 255, 128, 0, 255)]
    [InlineData(255, 128, 0, 0, 0, 0, 0, 0)]
    [InlineData(200, 100, 50, 128, 100, 50, 25, 128)]
    public void SpritesArePremultipliedBeforeUpload(byte r, byte g, byte b, byte a, byte pr, byte pg, byte pb, byte pa) =>
        Assert.Equal(new[] { pr, pg, pb, pa }, RaylibRenderer.Premultiply([r, g, b, a]));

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
