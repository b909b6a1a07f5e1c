namespace Velmora.Server.Features.Console;

/// <summary>
/// The host names the console answers to: Server:ConsoleHosts, else the loopback names. The cross-site check
/// compares a form's origin with the request's Host, which a page of another name that resolves to this
/// server (DNS rebinding) sets itself; so a Host outside the list is refused before anything else.
/// </summary>
internal sealed class ConsoleHosts(ServerSettings settings)
{
    /// <summary>The names allowed when Server:ConsoleHosts names none.</summary>
    public static IReadOnlyList<string> Loopback { get; } = ["localhost", "127.0.0.1", "[::1]"];

    private readonly HashSet<string> mAllowed = new(settings.ConsoleHosts.Count > 0 ? settings.ConsoleHosts : Loopback, StringComparer.OrdinalIgnoreCase);

    /// <summary>Whether the request's Host (its port aside) is one the console answers to.</summary>
    public bool Allows(HttpRequest request) => request.Host.HasValue && mAllowed.Contains(request.Host.Host);
}
