using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

/// <summary>The glyphs packed into the atlas: each whole, apart from its neighbours, and nothing outside them.</summary>
public class FontAtlasPackingTests
{
    // The padding the atlas keeps around each glyph, so that filtering never reads a neighbour.
    private const int Padding = 4;

    [Theory]
    [InlineData(64, null)]
    [InlineData(12, "锤子合成目标0123456789+")]
    public async Task EveryGlyphLiesWholeInTheAtlasApartFromTheOthers(int size, string? only)
    {
        int[]? codepoints = only == null ? null : FontAtlas.Codepoints(only);
        var font = await FontAtlas.RasteriseBundledAsync(size, codepoints);
        Assert.NotNull(font);
        try
        {
            var (width, height) = font.AtlasSize;
            if (codepoints != null) Assert.Equal(codepoints.Length, font.GlyphCount);
            var rects = Enumerable.Range(0, font.GlyphCount).Select(font.GlyphRect).ToList();
            foreach (var r in rects)
            {
                Assert.True(r.X >= Padding && r.Y >= Padding && r.X + r.Width + Padding <= width && r.Y + r.Height + Padding <= height,
                    $"glyph at {r.X},{r.Y} {r.Width}x{r.Height} outside the {width}x{height} atlas with its padding");
            }
            // No two glyphs come closer than twice the padding.
            var ordered = rects.OrderBy(r => r.Y).ThenBy(r => r.X).ToList();
            for (int i = 0; i < ordered.Count; i++)
                for (int j = i + 1; j < ordered.Count && ordered[j].Y < ordered[i].Y + ordered[i].Height + 2 * Padding; j++)
                {
                    var (a, b) = (ordered[i], ordered[j]);
                    bool apart = a.X + a.Width + 2 * Padding <= b.X || b.X + b.Width + 2 * Padding <= a.X
                        || a.Y + a.Height + 2 * Padding <= b.Y || b.Y + b.Height + 2 * Padding <= a.Y;
                    Assert.True(apart, $"glyphs at {a.X},{a.Y} and {b.X},{b.Y} overlap or touch");
                }
            // Ink only inside the glyphs, and inside (nearly) every one: a space has none.
            var inside = new bool[width * height];
            foreach (var r in rects)
                for (int y = (int)r.Y; y < r.Y + r.Height; y++)
                    for (int x = (int)r.X; x < r.X + r.Width; x++) inside[y * width + x] = true;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    if (!inside[y * width + x]) Assert.True(font.CoverageAt(x, y) == 0, $"ink at {x},{y} outside every glyph");
            int inked = rects.Count(r => Enumerable.Range((int)r.Y, (int)r.Height).Any(y => Enumerable.Range((int)r.X, (int)r.Width).Any(x => font.CoverageAt(x, y) > 0)));
            Assert.True(inked >= rects.Count * 0.95, $"{inked} of {rects.Count} glyphs have ink");
        }
        finally
        {
            font.Discard();
        }
    }
}
