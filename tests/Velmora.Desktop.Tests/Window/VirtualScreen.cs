using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Tests.Window;

/// <summary>
/// A virtual X screen of its own (Xvfb on a free display number, kept as it is between clients), on
/// which a test can publish a work area as a window manager does (the root window's _NET_WORKAREA).
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process mServer;

    private VirtualScreen(Process server, string display)
    {
        mServer = server;
        Display = display;
    }

    /// <summary>The DISPLAY value of the screen (":N").</summary>
    public string Display { get; }

    /// <summary>Whether the Xvfb server is on the PATH.</summary>
    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "Xvfb")));

    public static VirtualScreen Start(int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-noreset", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb named no display");
        return new VirtualScreen(server, ":" + number!.Trim());
    }

    /// <summary>Publishes the work area as a window manager would.</summary>
    public void PublishWorkArea(int x, int y, int width, int height)
    {
        nint display = XOpenDisplay(Display);
        Assert.True(display != 0, $"{Display} could not be opened");
        try
        {
            const nuint Cardinal = 6;
            // Format 32 is handed over as C longs.
            nint[] values = [x, y, width, height];
            XChangeProperty(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WORKAREA", 0), Cardinal, 32, 0, values, values.Length);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, nint[] data, int count);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    public void Dispose()
    {
        if (!mServer.HasExited) mServer.Kill();
        mServer.WaitForExit(5000);
        mServer.Dispose();
    }
}
