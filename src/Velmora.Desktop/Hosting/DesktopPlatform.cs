using System.Diagnostics;
using System.Reflection;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The desktop's device facts: an install id made once and kept in the data folder (<see cref="DeviceIdentity"/>), the version
/// of this build, and the system browser for http and https addresses.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    public const string DeviceIdFile = "device-id";

    private readonly ILog mLog;
    private readonly Action<ProcessStartInfo> mStart;

    /// <param name="start">Starts the browser process; tests pass their own to see what would run.</param>
    /// <param name="prefs">Keeps the second copy of the device id (see <see cref="DeviceIdentity"/>).</param>
    /// <param name="serverDatabase">The embedded server's database, which knows the id when both copies are gone.</param>
    public DesktopPlatform(string dataDir, ILog log, Action<ProcessStartInfo>? start = null, PreferenceStore? prefs = null, string? serverDatabase = null)
    {
        mLog = log;
        mStart = start ?? (info => Process.Start(info)?.Dispose());
        DeviceId = DeviceIdentity.Resolve(Path.Combine(dataDir, DeviceIdFile), prefs, serverDatabase, log);
        AppVersion = Version;
    }

    public string DeviceId { get; }
    public string AppVersion { get; }

    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged (false).</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            mLog.Warning($"not opening \"{url}\": only http and https addresses open in the browser");
            return false;
        }
        try
        {
            mStart(BrowserCommand(uri.AbsoluteUri));
            return true;
        }
        catch (Exception e)
        {
            mLog.Warning($"the browser could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>The system's opener with the address as its one argument; no shell ever parses it.</summary>
    public static ProcessStartInfo BrowserCommand(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        }
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        return info;
    }

    /// <summary>The game's version (Directory.Build.props), as the settings panel and --version show it.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var assembly = typeof(DesktopPlatform).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        // Builds append "+<commit>"; the game shows and reports the plain version.
        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }
}
