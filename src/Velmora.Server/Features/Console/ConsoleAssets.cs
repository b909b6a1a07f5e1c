using System.Collections.Frozen;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The console's pages, styles, script and charting library, built into the server as resources (so the
/// server needs no folder of files beside it, and nothing is fetched from outside at run time). The pages
/// name each asset by a name holding its content's hash, so a browser may keep it for good and a new build
/// is fetched afresh; each is served compressed where the browser takes it.
/// </summary>
internal static partial class ConsoleAssets
{
    private const string Prefix = "console/";

    /// <summary>The files served under /console/assets/, with their types.</summary>
    public static FrozenDictionary<string, string> Served { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["console.css"] = "text/css; charset=utf-8",
        ["console.js"] = "text/javascript; charset=utf-8",
        ["withdrawals.js"] = "text/javascript; charset=utf-8",
        ["chart.umd.min.js"] = "text/javascript; charset=utf-8",
        ["chart.js.LICENSE.md"] = "text/plain; charset=utf-8",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>An asset as served: its bytes plain, gzip and brotli, and its type.</summary>
    public sealed record Asset(string Name, string Type, byte[] Plain, byte[] Gzip, byte[] Brotli);

    /// <summary>The served assets by their hashed names ("console.3f9a0c1b2d.js").</summary>
    public static FrozenDictionary<string, Asset> ByHashedName { get; } = Served.Select(pair =>
    {
        var plain = Read(pair.Key);
        var hash = Convert.ToHexStringLower(SHA256.HashData(plain))[..10];
        var dot = pair.Key.LastIndexOf('.');
        var hashed = pair.Key[..dot] + "." + hash + pair.Key[dot..];
        return KeyValuePair.Create(hashed, new Asset(pair.Key, pair.Value, plain, Compress(plain, brotli: false), Compress(plain, brotli: true)));
    }).ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, string> HashedNames =
        ByHashedName.ToFrozenDictionary(pair => pair.Value.Name, pair => pair.Key, StringComparer.Ordinal);

    /// <summary>The path of an asset under its hashed name.</summary>
    public static string PathOf(string name) => "/console/assets/" + HashedNames[name];

    /// <summary>A page's text with every "{{asset:NAME}}" replaced by that asset's hashed path.</summary>
    public static string Page(string name) => AssetMark().Replace(Text(name), match => PathOf(match.Groups[1].Value));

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

    /// <summary>The encoding to answer in of those a request accepts: "br", "gzip" or none.</summary>
    public static string? EncodingFor(HttpRequest request)
    {
        var accepted = request.Headers.AcceptEncoding.ToString();
        return accepted.Contains("br", StringComparison.OrdinalIgnoreCase) ? "br"
            : accepted.Contains("gzip", StringComparison.OrdinalIgnoreCase) ? "gzip" : null;
    }

    /// <summary>Bytes compressed as <see cref="EncodingFor"/> chose.</summary>
    public static byte[] Compress(byte[] plain, bool brotli, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        using var packed = new MemoryStream();
        using (Stream writer = brotli ? new BrotliStream(packed, level) : new GZipStream(packed, level))
        {
            writer.Write(plain);
        }
        return packed.ToArray();
    }

    [GeneratedRegex(@"\{\{asset:([A-Za-z0-9._-]+)\}\}")]
    private static partial Regex AssetMark();
}
