using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.Bootstrap;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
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
