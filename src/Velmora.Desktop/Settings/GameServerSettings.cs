using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// Where the game server is and what the game tells it. The embedded server reads the rest of the
/// "Server" section itself (its own settings, with their defaults, are the server's).
/// </summary>
public sealed record GameServerSettings
{
    public string ApplicationId { get; set; } = NetSettings.DefaultApplicationId;

    /// <summary>An external server; empty starts the embedded one.</summary>
    public string BaseUrl { get; set; } = "";

    /// <summary>An external server's signing secret; the embedded one makes its own in the data folder.</summary>
    public string SigningSecret { get; set; } = "";
}
