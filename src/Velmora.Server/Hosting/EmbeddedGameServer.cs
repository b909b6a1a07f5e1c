using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Data.Sqlite;
using Velmora.Server.Storage;

namespace Velmora.Server.Hosting;

/// <summary>
/// The game server inside the game's own process, on 127.0.0.1 and a free port. It reads nothing but the
/// section it is given (no appsettings.json, no environment of its own) and logs only warnings and errors.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    private readonly WebApplication mApp;
    private int mDisposed;

    private EmbeddedGameServer(WebApplication app, Uri baseUrl, string? databaseNote, PrivateListener? listener = null, Uri? loopbackUrl = null)
    {
        mApp = app;
        BaseUrl = baseUrl;
        DatabaseNote = databaseNote;
        mListener = listener;
        mLoopbackUrl = loopbackUrl ?? baseUrl;
    }

    private readonly PrivateListener? mListener;
    private readonly Uri mLoopbackUrl;

    /// <summary>
    /// The Unix domain socket the game's own server listens on, in its owner-only data folder, so that no other
    /// local user can reach it (null where the platform has none, or for a server started by the other calls).
    /// </summary>
    public string? UnixSocketPath => mListener?.SocketPath;

    /// <summary>
    /// The per-run secret a client must send in <see cref="PrivateListener.SecretHeader"/> on the game's paths
    /// over the loopback port, where the game's own server has no Unix socket (null otherwise).
    /// </summary>
    public string? RunSecret => mListener?.Secret;

    /// <summary>A handler that reaches this server: through its Unix socket when it has one, and sending the run's secret.</summary>
    public HttpMessageHandler NewHandler() => PrivateListener.Handler(UnixSocketPath, RunSecret);

    /// <summary>What happened to a damaged database at the start (moved aside, a new one made), in words; null when nothing did.</summary>
    public string? DatabaseNote { get; }

    /// <summary>The server's address with a trailing slash, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseUrl { get; }

    /// <summary>The server's services (tests reach its store and its refusal log).</summary>
    internal IServiceProvider Services => mApp.Services;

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
    /// A key of <paramref name="serverSection"/> that no server setting has (with its section: Server:Bogus), or null:
    /// checked even when the game uses another server, so that a typo is never silently ignored.
    /// </summary>
    public static string? UnknownSetting(IConfiguration serverSection)
    {
        try
        {
            ServerSettings.Bind(serverSection);
            return null;
        }
        catch (UnknownSettingException e)
        {
            return e.Key;
        }
        catch (InvalidOperationException)
        {
            // A value of the wrong kind matters only to a server that starts here: SettingsProblem's.
            return null;
        }
    }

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

    /// <summary>
    /// As the other start, for the game's own database file: one that cannot be read is moved aside as
    /// <c>NAME.damaged-TIME</c> and a new one made, and a database made at this start (none was there, or
    /// the old one was damaged) gives <paramref name="seed"/>'s device its balance before its first login.
    /// </summary>
    public static Task<EmbeddedGameServer> StartAsync(IConfiguration serverSection, string databasePath, BalanceSeed? seed,
        CancellationToken cancellationToken = default) =>
        StartOwnDatabaseAsync(serverSection, databasePath, seed, operatorPasswordHash: null, cancellationToken);

    /// <summary>
    /// As <see cref="StartAsync(IConfiguration, string, BalanceSeed?, CancellationToken)"/>, also serving the
    /// operator's console at <see cref="ConsoleUrl"/>, signed in to with the password hashed in
    /// <paramref name="operatorPasswordHash"/> (see <see cref="Features.Console.OperatorPassword"/>). Only
    /// this call turns the console on: a Server:OperatorPasswordHash in the game's settings does not.
    /// </summary>
    public static Task<EmbeddedGameServer> StartWithConsoleAsync(IConfiguration serverSection, string databasePath,
        string operatorPasswordHash, BalanceSeed? seed = null, CancellationToken cancellationToken = default) =>
        StartOwnDatabaseAsync(serverSection, databasePath, seed, operatorPasswordHash, cancellationToken);

    /// <summary>The console's address on the loopback port (served only when started with it).</summary>
    public Uri ConsoleUrl => new(mLoopbackUrl, "console/");

    private static async Task<EmbeddedGameServer> StartOwnDatabaseAsync(IConfiguration serverSection, string databasePath, BalanceSeed? seed,
        string? operatorPasswordHash, CancellationToken cancellationToken)
    {
        if (Directory.Exists(databasePath) || (File.Exists(databasePath) && IsEmptyFile(databasePath)))
        {
            // SQLite would open an empty file as a new database, and the balance would start from zero unseen.
            var note = $"{Path.GetFileName(databasePath)} was {(Directory.Exists(databasePath) ? "a folder" : "empty")}; {DamagedDatabase.MoveAside(databasePath)}, and a new one is made";
            var server = await StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken, seed, operatorPasswordHash,
                repairs: true, repairSeed: seed, listener: PrivateListener.For(databasePath));
            return new EmbeddedGameServer(server.mApp, server.BaseUrl, note, server.mListener, server.mLoopbackUrl);
        }
        bool fresh = !File.Exists(databasePath);
        try
        {
            return await StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken, fresh ? seed : null, operatorPasswordHash,
                repairs: true, repairSeed: seed, listener: PrivateListener.For(databasePath));
        }
        catch (SqliteException problem) when (problem.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            SqliteConnection.ClearAllPools();
            var note = $"{Path.GetFileName(databasePath)} could not be read ({problem.Message}); {DamagedDatabase.MoveAside(databasePath)}, and a new one is made";
            var server = await StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken, seed, operatorPasswordHash,
                repairs: true, repairSeed: seed, listener: PrivateListener.For(databasePath));
            return new EmbeddedGameServer(server.mApp, server.BaseUrl, note, server.mListener, server.mLoopbackUrl);
        }
    }

    // An empty file with no write-ahead log beside it holds nothing (a database's first page is never empty).
    private static bool IsEmptyFile(string path) =>
        new FileInfo(path).Length == 0 && (!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0);

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// The device that logged in last to the database at <paramref name="databasePath"/>, read without
    /// changing it: the game's own server knows its install's device id. Null when there is none or the
    /// file cannot be read.
    /// </summary>
    public static string? LastDevice(string databasePath)
    {
        if (!File.Exists(databasePath) || new FileInfo(databasePath).Length == 0) return null;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = databasePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT device_id FROM users ORDER BY login_time DESC, user_id DESC LIMIT 1";
            return command.ExecuteScalar() as string;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>As the public one, with the clock and the logging chosen by the caller (tests).</summary>
    internal static async Task<EmbeddedGameServer> StartAsync(IConfiguration serverSection, string? databasePath,
        TimeProvider time, Action<ILoggingBuilder>? logging, CancellationToken cancellationToken, BalanceSeed? seed = null,
        string? operatorPasswordHash = null, bool repairs = false, BalanceSeed? repairSeed = null, PrivateListener? listener = null)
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
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging();
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (logging is null)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
            // The game's standard output is for its answers (the autoplay tally): the log goes beside the game's own.
            builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        }
        else
        {
            logging(builder.Logging);
        }

        Program.AddGameServer(builder, settings, time);
        if (repairs)
        {
            // The game's own file: damage found while running is mended at once (RepairingStore).
            builder.Services.AddSingleton<IGameStore>(services => new RepairingStore(
                () => SqlGameStore.Open(settings.Database, CreditRules.Of(settings)), settings.Database, repairSeed ?? seed,
                services.GetRequiredService<ServerClock>(), services.GetRequiredService<ILogger<RepairingStore>>()));
        }
        // After the server's own Kestrel settings, so that these endpoints take their defaults too. The game's
        // own server listens on its socket, and on the loopback port only for the console (or where the
        // platform has no socket), where the game's paths need the run's secret.
        bool loopback = listener?.SocketPath is null || operatorPasswordHash is not null;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            if (listener?.SocketPath is { } socket) kestrel.ListenUnixSocket(listener.Prepare(socket));
            if (loopback) kestrel.Listen(IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        try
        {
            if (listener is not null) app.Use(listener.Guard);
            Program.MapGameServer(app, settings);
            await Program.PrepareStorageAsync(app, cancellationToken);
            if (seed is { Money: > 0 } or { WaitingCredits: > 0 })
            {
                await app.Services.GetRequiredService<IGameStore>()
                    .SeedUserAsync(seed, app.Services.GetRequiredService<ServerClock>().UtcNow, cancellationToken);
            }
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        var tcp = addresses.FirstOrDefault(a => a.StartsWith("http://127.", StringComparison.Ordinal)) is { } port
            ? new Uri(port.TrimEnd('/') + "/") : null;
        var baseUrl = listener?.SocketPath is not null ? PrivateListener.SocketBaseUrl : tcp!;
        return new EmbeddedGameServer(app, baseUrl, null, listener, tcp);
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
