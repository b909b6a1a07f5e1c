/*
 * Checks which DISPLAY and WAYLAND_DISPLAY values let a window be tried, giving
 * DisplayCheck.Problem a fake environment and a fake file probe so that the machine's own display
 * plays no part.
 */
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

        // The probe says yes just for paths of X11 sockets, and then only if the row has one: :77
        // without a socket is a problem, while remote:0 passes without one.
        Assert.Equal(problem, DisplayCheck.Problem(Variable, path => socket && path.StartsWith("/tmp/.X11-unix/X", StringComparison.Ordinal)));
    }
}
