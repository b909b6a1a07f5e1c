using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Velmora.Server;

/// <summary>
/// The game server inside the game's own process, on 127.0.0.1 and a free port. It reads nothing but the
/// section it is given (no appsettings.json, no environment of its own) and logs only warnings and errors.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    private readonly WebApplication mApp;
    private int mDisposed;

    private EmbeddedGameServer(WebApplication app, Uri baseUrl)
    {
        mApp = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The server's address with a trailing slash, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseUrl { get; }

    /// <summary>
    /// Starts the server in-process on 127.0.0.1 with a free port. <paramref name="serverSection"/> is the
    /// game's own "Server" section (ApplicationId, SigningSecret, Database, MergeNum, MaxCredit, ...);
    /// <paramref name="databasePath"/>, when given, overrides Server:Database. Throws
    /// <see cref="InvalidOperationException"/> when a setting is missing or wrong, e.g. no signing secret.
    /// </summary>
    public static Task<EmbeddedGameServer> StartAsync(IConfiguration serverSection, string? databasePath,
        CancellationToken cancellationToken = default) =>
        StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken);

    /// <summary>
    /// As <see cref="StartAsync(IConfiguration, string?, CancellationToken)"/>, also serving the operator's
    /// console at <see cref="ConsoleUrl"/>, signed in to with the password hashed in
    /// <paramref name="operatorPasswordHash"/> (see <see cref="Features.Console.OperatorPassword"/>). Only
    /// this call turns the console on: a Server:OperatorPasswordHash in the game's settings does not.
    /// </summary>
    public static Task<EmbeddedGameServer> StartWithConsoleAsync(IConfiguration serverSection, string? databasePath,
        string operatorPasswordHash, CancellationToken cancellationToken = default) =>
        StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken, operatorPasswordHash);

    /// <summary>The console's address (served only when started with it).</summary>
    public Uri ConsoleUrl => new(BaseUrl, "console/");

    /// <summary>As the public ones, with the clock and the logging chosen by the caller (tests).</summary>
    internal static async Task<EmbeddedGameServer> StartAsync(IConfiguration serverSection, string? databasePath,
        TimeProvider time, Action<ILoggingBuilder>? logging, CancellationToken cancellationToken, string? operatorPasswordHash = null)
    {
        ArgumentNullException.ThrowIfNull(serverSection);
        var settings = ServerSettings.Read(serverSection, databasePath) with { OperatorPasswordHash = operatorPasswordHash };
        if (operatorPasswordHash is not null && !Features.Console.OperatorPassword.IsWellFormed(operatorPasswordHash))
        {
            throw new InvalidOperationException("The console's password hash is not one made by OperatorPassword.Hash.");
        }

        // The empty builder skips configuration files, environment and the full hosting defaults:
        // the game's window should not wait for them.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(EmbeddedGameServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging();
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (logging is null)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        }
        else
        {
            logging(builder.Logging);
        }

        Program.AddGameServer(builder, settings, time);
        var app = builder.Build();
        try
        {
            Program.MapGameServer(app, settings);
            await Program.PrepareStorageAsync(app, cancellationToken);
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.First();
        return new EmbeddedGameServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <summary>Stops accepting requests, lets running ones finish (a few seconds at most) and closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref mDisposed, 1) == 1)
        {
            return;
        }
        await mApp.StopAsync();
        await mApp.DisposeAsync();
    }
}
