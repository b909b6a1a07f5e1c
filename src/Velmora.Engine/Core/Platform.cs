namespace Velmora.Engine.Core;

/// <summary>Device facts and services the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>An identifier of this install, stable across runs.</summary>
    string DeviceId { get; }

    /// <summary>The application's version text.</summary>
    string AppVersion { get; }

    /// <summary>Opens an address in the system browser; false when it cannot (not a web address, no browser to start).</summary>
    bool OpenUrl(string url);
}

/// <summary>The platform of tests and headless runs: addresses are only recorded; those a browser could open count as opened.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public string DeviceId { get; set; } = "headless-device";
    public string AppVersion { get; set; } = "1.0.0";
    public List<string> OpenedUrls { get; } = new();
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }
}
