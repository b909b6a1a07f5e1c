using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Data.Sqlite;
using Velmora.Server.Storage;

namespace Velmora.Server;

/// <summary>
/// The game server inside the game's own process, on 127.0.0.1 and a free port. It reads nothing but the
/// section it is given (no appsettings.json, no environment of its own) and logs only warnings and errors.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    private readonly WebApplication mApp;
    private int mDisposed;

    private EmbeddedGameServer(WebApplication app, Uri baseUrl, string? databaseNote)
    {
        mApp = app;
        BaseUrl = baseUrl;
        DatabaseNote = databaseNote;
    }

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

    /// <summary>The console's address (served only when started with it).</summary>
    public Uri ConsoleUrl => new(BaseUrl, "console/");

    private static async Task<EmbeddedGameServer> StartOwnDatabaseAsync(IConfiguration serverSection, string databasePath, BalanceSeed? seed,
        string? operatorPasswordHash, CancellationToken cancellationToken)
    {
        if (Directory.Exists(databasePath) || (File.Exists(databasePath) && IsEmptyFile(databasePath)))
        {
            // SQLite would open an empty file as a new database, and the balance would start from zero unseen.
            var note = $"{Path.GetFileName(databasePath)} was {(Directory.Exists(databasePath) ? "a folder" : "empty")}; {MoveAside(databasePath)}, and a new one is made";
            var server = await StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken, seed, operatorPasswordHash, repairs: true, repairSeed: seed);
            return new EmbeddedGameServer(server.mApp, server.BaseUrl, note);
        }
        bool fresh = !File.Exists(databasePath);
        try
        {
            return await StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken, fresh ? seed : null, operatorPasswordHash, repairs: true, repairSeed: seed);
        }
        catch (SqliteException problem) when (problem.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            SqliteConnection.ClearAllPools();
            var note = $"{Path.GetFileName(databasePath)} could not be read ({problem.Message}); {MoveAside(databasePath)}, and a new one is made";
            var server = await StartAsync(serverSection, databasePath, TimeProvider.System, logging: null, cancellationToken, seed, operatorPasswordHash, repairs: true, repairSeed: seed);
            return new EmbeddedGameServer(server.mApp, server.BaseUrl, note);
        }
    }

    // An empty file with no write-ahead log beside it holds nothing (a database's first page is never empty).
    private static bool IsEmptyFile(string path) =>
        new FileInfo(path).Length == 0 && (!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0);

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Beside the file go its journal files, which belong to the damaged one.
    internal static string MoveAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: true);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
        return $"moved aside to {Path.GetFileName(aside)}";
    }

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
        string? operatorPasswordHash = null, bool repairs = false, BalanceSeed? repairSeed = null)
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
        // After the server's own Kestrel settings, so that this endpoint takes their defaults too.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        try
        {
            Program.MapGameServer(app, settings);
            await Program.PrepareStorageAsync(app, cancellationToken);
            if (seed is { Money: > 0 })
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

        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.First();
        return new EmbeddedGameServer(app, new Uri(address.TrimEnd('/') + "/"), null);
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
