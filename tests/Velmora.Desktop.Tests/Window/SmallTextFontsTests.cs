using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

/// <summary>Which texts get glyphs of their own size: those drawn far below the window font's.</summary>
public class SmallTextFontsTests
{
    [Theory]
    // A 24-unit label on a 360-wide window (a third of the canvas): 8 pixels from glyphs of 32.
    [InlineData(8f, 32, 8)]
    [InlineData(7.4f, 32, 7)]
    // Below the smallest size worth rasterising, that size.
    [InlineData(3f, 32, SmallTextFonts.Smallest)]
    // Above 12 pixels, the next size of the ladder: at most half as large again as drawn.
    [InlineData(12.4f, 64, 12)]
    [InlineData(13f, 64, 16)]
    [InlineData(17f, 64, 24)]
    [InlineData(25f, 64, 32)]
    [InlineData(31.9f, 64, 32)]
    // At half the font's size and above, the font draws it well.
    [InlineData(16f, 32, 0)]
    [InlineData(15.9f, 32, 16)]
    [InlineData(48f, 96, 0)]
    [InlineData(0f, 32, 0)]
    public void ATextGetsItsOwnGlyphsOnlyFarBelowTheWindowFontsSize(float pixels, int fontSize, int expected) =>
        Assert.Equal(expected, SmallTextFonts.SizeFor(pixels, fontSize));
}
