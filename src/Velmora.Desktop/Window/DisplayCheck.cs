namespace Velmora.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. The windowing library crashes the process when it finds no
/// display, so the game asks first, where it can tell (Linux and the BSDs: DISPLAY, WAYLAND_DISPLAY and
/// the local X server's socket). Its window library speaks X11 only, so Wayland needs XWayland.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when one may be.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> socketExists)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = environment("DISPLAY");
        // The window library shipped with the game speaks X11 only: a Wayland session serves it through XWayland, which sets DISPLAY.
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set)"
                : "this Wayland session has no XWayland (DISPLAY is not set), and the window needs X11 or XWayland";
        // ":1" or ":1.0" is a local X server, listening on its socket.
        if (x.StartsWith(':'))
        {
            var number = x[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !socketExists($"/tmp/.X11-unix/X{number}"))
                return $"the display {x} cannot be reached";
        }
        return null;
    }

    /// <summary>The same for this process.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, File.Exists);
}
