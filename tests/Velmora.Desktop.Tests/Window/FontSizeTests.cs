using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

/// <summary>The glyphs are rasterised at the size the window draws texts at, in steps, within bounds.</summary>
[Collection(ProcessWide.Name)]
public class FontSizeTests
{
    [Theory]
    [InlineData(1f, 96)] // 1080×1920
    [InlineData(0.5f, 64)] // 540×960, the default window
    [InlineData(450f / 1080, 56)] // 450×800: rounded up to a step
    [InlineData(0.6f, 80)]
    [InlineData(0.75f, 96)]
    [InlineData(2f, 96)] // a window larger than the canvas keeps the largest size
    [InlineData(0.05f, 32)] // a tiny window keeps the smallest
    public void TheAtlasFollowsTheWindowsScale(float cameraScale, int size) =>
        Assert.Equal(size, FontAtlas.SizeFor(cameraScale));
}
