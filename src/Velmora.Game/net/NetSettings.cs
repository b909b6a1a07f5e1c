using Velmora.Engine.Core;
using Velmora.Protocol;

namespace Velmora.Game.Net;

/// <summary>
/// Where the game server is and how requests to it are signed. The start-up registers them for its
/// world before the loading scene logs in; a world without settings has no base URL, so every call
/// ends in a logged failure and the game plays offline.
/// </summary>
public sealed record NetSettings(string BaseUrl, string ApplicationId = NetSettings.DefaultApplicationId, string SigningSecret = "")
{
    public const string DefaultApplicationId = AppIdentity.DefaultApplicationId;

    private static readonly NetSettings sNone = new("");

    /// <summary>How long one request may take, sending and answer together, before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock that request deadlines run on: the system's, or one a test moves by hand.</summary>
    public TimeProvider RequestClock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Makes the connection handler of the world's requests when set: the embedded server's own, which goes
    /// through its Unix socket (or sends the run's secret); the game's default handler otherwise.
    /// </summary>
    public Func<HttpMessageHandler>? Transport { get; init; }

    public static void Register(World world, NetSettings settings) => world.Services.Set(settings);

    /// <summary>The settings registered for the world, or none (no base URL, the default application id).</summary>
    public static NetSettings Of(World world) => world.Services.Find<NetSettings>() ?? sNone;

    // The secret stays out of any log line that prints the settings.
    public override string ToString() =>
        $"NetSettings {{ BaseUrl = {BaseUrl}, ApplicationId = {ApplicationId}, RequestTimeout = {RequestTimeout} }}";
}
