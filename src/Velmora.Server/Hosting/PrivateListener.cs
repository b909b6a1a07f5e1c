using System.Net.Sockets;
using System.Security.Cryptography;

namespace Velmora.Server.Hosting;

/// <summary>
/// Where the game's own server listens so that only its player reaches it: a Unix domain socket in the
/// owner-only data folder where the platform has them; else the loopback port, where every request to the
/// game's paths must carry a secret made for the run and handed to the game in its process. Another local
/// user can then neither reach the game's server nor use up its connections.
/// </summary>
internal sealed class PrivateListener
{
    /// <summary>The header that carries the run's secret over the loopback port.</summary>
    public const string SecretHeader = "run_secret";

    /// <summary>The base address of requests that go through the socket (its host names nothing).</summary>
    public static Uri SocketBaseUrl { get; } = new("http://localhost/");

    // sun_path holds 108 bytes on Linux and 104 on macOS, its terminating zero included.
    private const int MostSocketPathBytes = 100;

    private PrivateListener(string? socketPath, string secret)
    {
        SocketPath = socketPath;
        Secret = socketPath is null ? secret : null;
        mSecret = secret;
    }

    private readonly string mSecret;

    /// <summary>The socket's path, or null where the loopback port serves.</summary>
    public string? SocketPath { get; }

    /// <summary>The secret the loopback port wants on the game's paths (null when the game goes through the socket).</summary>
    public string? Secret { get; }

    /// <summary>The listener for a database file: its socket beside it, when the platform has them and the path fits.</summary>
    public static PrivateListener For(string databasePath)
    {
        var socket = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath))!, "server.sock");
        bool fits = Socket.OSSupportsUnixDomainSockets && System.Text.Encoding.UTF8.GetByteCount(socket) <= MostSocketPathBytes;
        return new PrivateListener(fits ? socket : null, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
    }

    /// <summary>Removes a socket file left by an earlier run (the folder is the player's own), so that it can be listened on.</summary>
    internal string Prepare(string socket)
    {
        if (File.Exists(socket)) File.Delete(socket);
        return socket;
    }

    /// <summary>
    /// Over the loopback port, the game's paths need the run's secret (the console has its own sign-in and
    /// /health tells nothing); through the socket, the folder's owner-only mode is the check.
    /// </summary>
    internal Task Guard(HttpContext context, RequestDelegate next)
    {
        if (context.Connection.RemoteIpAddress is null || !context.Request.Path.StartsWithSegments("/api")) return next(context);
        var given = context.Request.Headers[SecretHeader].ToString();
        if (CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(mSecret)))
            return next(context);
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    /// <summary>A handler that reaches a server through <paramref name="socketPath"/> when given, sending <paramref name="secret"/> when given.</summary>
    public static HttpMessageHandler Handler(string? socketPath, string? secret)
    {
        var sockets = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false };
        if (socketPath is not null)
        {
            sockets.ConnectCallback = async (_, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    await socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath), cancellationToken);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        return secret is null ? sockets : new SecretHandler(secret) { InnerHandler = sockets };
    }

    private sealed class SecretHandler(string secret) : DelegatingHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            request.Headers.TryAddWithoutValidation(SecretHeader, secret);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
