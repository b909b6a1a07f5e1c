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

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false, "there is no display (DISPLAY is not set)")]
    [InlineData("", null, false, "there is no display (DISPLAY is not set)")]
    [InlineData(":77", null, false, "the display :77 cannot be reached")]
    [InlineData(":77.0", null, false, "the display :77.0 cannot be reached")]
    [InlineData(":0", null, true, null)]
    [InlineData("remote:0", null, false, null)]
    [InlineData(null, "wayland-0", false, "this Wayland session has no XWayland (DISPLAY is not set), and the window needs X11 or XWayland")]
    [InlineData(":0", "wayland-0", true, null)]
    public void NoWindowIsTriedWithoutADisplayToHoldIt(string? display, string? wayland, bool socket, string? problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? Variable(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

        Assert.Equal(problem, DisplayCheck.Problem(Variable, path => socket && path.StartsWith("/tmp/.X11-unix/X", StringComparison.Ordinal)));
    }
}
