namespace Velmora.Desktop.Tests;

/// <summary>Which texts get glyphs of their own size: those drawn far below the window font's.</summary>
public class SmallTextFontsTests
{
    [Theory]
    // A 24-unit label on a 360-wide window (a third of the canvas): 8 pixels from glyphs of 32.
    [InlineData(8f, 32, 8)]
    [InlineData(7.4f, 32, 7)]
    // Below the smallest size worth rasterising, that size.
    [InlineData(3f, 32, SmallTextFonts.Smallest)]
    // At 60 % of the font's size and above the font draws it well.
    [InlineData(19.2f, 32, 0)]
    [InlineData(19.1f, 32, 19)]
    [InlineData(60f, 96, 0)]
    [InlineData(0f, 32, 0)]
    public void ATextGetsItsOwnGlyphsOnlyFarBelowTheWindowFontsSize(float pixels, int fontSize, int expected) =>
        Assert.Equal(expected, SmallTextFonts.SizeFor(pixels, fontSize));
}
