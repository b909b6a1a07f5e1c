using System.Collections.Frozen;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The console's pages, styles, script and charting library, built into the server as resources (so the
/// server needs no folder of files beside it, and nothing is fetched from outside at run time).
/// </summary>
internal static class ConsoleAssets
{
    private const string Prefix = "console/";

    /// <summary>The files served under /console/assets/, with their types.</summary>
    public static FrozenDictionary<string, string> Served { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["console.css"] = "text/css; charset=utf-8",
        ["console.js"] = "text/javascript; charset=utf-8",
        ["chart.umd.min.js"] = "text/javascript; charset=utf-8",
        ["chart.js.LICENSE.md"] = "text/plain; charset=utf-8",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>A resource's bytes; the names are fixed by the build, so a missing one is a broken build.</summary>
    public static byte[] Read(string name)
    {
        using var stream = typeof(ConsoleAssets).Assembly.GetManifestResourceStream(Prefix + name)
            ?? throw new InvalidOperationException($"The console's resource {name} is missing from the build.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>A page's text.</summary>
    public static string Text(string name) => System.Text.Encoding.UTF8.GetString(Read(name));
}
