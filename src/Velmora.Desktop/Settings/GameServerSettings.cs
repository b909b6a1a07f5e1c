using Microsoft.Extensions.Configuration;
using Velmora.Game.Net;

namespace Velmora.Desktop.Settings;

/// <summary>
/// Where the game server is and what the game tells it. The embedded server reads the rest of the
/// "Server" section itself (its own settings, with their defaults, are the server's).
/// </summary>
public sealed record GameServerSettings
{
    /// <summary>The setting --console sets: the embedded server serves the operator's console.</summary>
    public const string ConsoleSetting = "Server:" + nameof(Console);

    public string ApplicationId { get; set; } = NetSettings.DefaultApplicationId;

    /// <summary>An external server; empty starts the embedded one.</summary>
    public string BaseUrl { get; set; } = "";

    /// <summary>An external server's signing secret; the embedded one makes its own in the data folder.</summary>
    public string SigningSecret { get; set; } = "";

    /// <summary>Whether the embedded server serves the operator's console (--console).</summary>
    public bool Console { get; set; }

    /// <summary>
    /// The "Server" section as the embedded server reads it: without the keys only the game has (the
    /// server binds its section strictly, so a key it does not know is an error naming it).
    /// </summary>
    public static IConfiguration ForServer(IConfiguration section) =>
        new ConfigurationBuilder()
            .AddInMemoryCollection(section.AsEnumerable(makePathsRelative: true)
                .Where(pair => pair.Value != null && !GameOnly.Contains(pair.Key, StringComparer.OrdinalIgnoreCase)))
            .Build();

    private static readonly string[] GameOnly = [nameof(BaseUrl), nameof(Console)];
}
