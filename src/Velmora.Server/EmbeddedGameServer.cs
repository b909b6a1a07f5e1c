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
    /// What would stop the embedded server from starting with <paramref name="serverSection"/> (its signing
    /// secret aside, which the game makes itself), found before the game opens: null when nothing would.
    /// <paramref name="wrongKind"/> tells a value of the wrong kind from one out of its range.
    /// </summary>
    public static string? SettingsProblem(IConfiguration serverSection, out bool wrongKind)
    {
        wrongKind = false;
        ServerSettings settings;
        try
        {
            settings = ServerSettings.Bind(serverSection);
        }
        catch (InvalidOperationException e)
        {
            wrongKind = true;
            return e.Message;
        }
        try
        {
            ServerSettings.Check(settings with { SigningSecret = "made by the game" });
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>As the public one, with the clock and the logging chosen by the caller (tests).</summary>
    internal static async Task<EmbeddedGameServer> StartAsync(IConfiguration serverSection, string? databasePath,
        TimeProvider time, Action<ILoggingBuilder>? logging, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(serverSection);
        var settings = ServerSettings.Read(serverSection, databasePath);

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
