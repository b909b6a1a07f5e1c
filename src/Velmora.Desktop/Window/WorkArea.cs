using System.Runtime.InteropServices;

namespace Velmora.Desktop.Window;

/// <summary>
/// The desktop's work area, the screen less its panels and docks, as the window manager publishes it
/// on X11 (the root window's _NET_WORKAREA). Raylib offers only a monitor's whole size, so the
/// window asks the display itself; where there is no such property (no window manager, another
/// system, no libX11) there is no answer and the whole monitor stands in.
/// </summary>
public static unsafe class WorkArea
{
    private const nint AnyPropertyType = 0;

    /// <summary>The first desktop's work area, or null where the display publishes none.</summary>
    public static WindowFit.Area? Find()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var root = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var atom = (delegate* unmanaged[Cdecl]<nint, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
            var property = (delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
                NativeLibrary.GetExport(x11, "XGetWindowProperty");
            var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

            nint display = open(null);
            if (display == 0) return null;
            try
            {
                var name = "_NET_WORKAREA\0"u8;
                nuint workArea;
                fixed (byte* n = name) workArea = atom(display, n, 1);
                if (workArea == 0) return null;
                nuint type, count, after;
                int format;
                byte* data = null;
                // Four values a desktop (x, y, width, height); the first desktop's are enough.
                int status = property(display, root(display), workArea, 0, 4, 0, (nuint)AnyPropertyType, &type, &format, &count, &after, &data);
                try
                {
                    // Values of format 32 come as C longs.
                    if (status != 0 || data == null || format != 32 || count < 4) return null;
                    var values = (nint*)data;
                    var area = new WindowFit.Area((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                    return area.Width > 0 && area.Height > 0 ? area : null;
                }
                finally
                {
                    if (data != null) free(data);
                }
            }
            finally
            {
                close(display);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The part of <paramref name="monitor"/> inside <paramref name="work"/> (the work area spans every monitor); the monitor where they do not meet.</summary>
    public static WindowFit.Area Within(WindowFit.Area monitor, WindowFit.Area? work)
    {
        if (work is not { } w) return monitor;
        int left = Math.Max(monitor.X, w.X), top = Math.Max(monitor.Y, w.Y);
        int right = Math.Min(monitor.X + monitor.Width, w.X + w.Width), bottom = Math.Min(monitor.Y + monitor.Height, w.Y + w.Height);
        return right - left < monitor.Width / 2 || bottom - top < monitor.Height / 2 ? monitor : new(left, top, right - left, bottom - top);
    }
}
