using System.Data.Common;
using Microsoft.Extensions.Configuration.Memory;
using Velmora.Protocol;
using Velmora.Server.Features.Ads;
using Velmora.Server.Features.Bench;
using Velmora.Server.Features.Config;
using Velmora.Server.Features.Console;
using Velmora.Server.Features.Credits;
using Velmora.Server.Features.Events;
using Velmora.Server.Features.Health;
using Velmora.Server.Features.Login;
using Velmora.Server.Features.Withdrawals;
using Velmora.Server.Http;
using Velmora.Server.Operations;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Hosting;

/// <summary>
/// The game server. <see cref="Main"/> runs it alone; <see cref="EmbeddedGameServer"/> runs the same services
/// and paths inside the game.
/// </summary>
internal static class Program
{
    // A line per request from the framework drowns what matters; warnings and the start-up lines remain.
    private static readonly Dictionary<string, string?> QuietFrameworkLogs = new()
    {
        ["Logging:LogLevel:Default"] = "Information",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        // One line an entry, so that one failure is one line to grep.
        ["Logging:Console:FormatterName"] = "simple",
        ["Logging:Console:FormatterOptions:SingleLine"] = "true",
    };

    public static async Task<int> Main(string[] args)
    {
        if (HashPasswordCommand.Matches(args)) return HashPasswordCommand.Run();
        var builder = CreateBuilder(args);
        // Settings: quiet framework logs unless configured otherwise, then appsettings.json, then VELMORA_
        // variables, then the command line, which wins.
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource { InitialData = QuietFrameworkLogs });
        builder.Configuration.AddEnvironmentVariables("VELMORA_");
        builder.Configuration.AddCommandLine(args);
        ServerSettings settings;
        try
        {
            settings = ServerSettings.Read(builder.Configuration.GetSection("Server"));
        }
        catch (InvalidOperationException problem)
        {
            await Console.Error.WriteLineAsync("Velmora server cannot start: " + problem.Message);
            return 1;
        }

        AddGameServer(builder, settings, TimeProvider.System);
        await using var app = builder.Build();
        MapGameServer(app, settings);
        try
        {
            await PrepareStorageAsync(app, CancellationToken.None);
        }
        catch (DbException problem)
        {
            await Console.Error.WriteLineAsync("Velmora server cannot open its database (Server:Database): " + problem.Message);
            return 1;
        }
        await app.RunAsync();
        return 0;
    }

    /// <summary>
    /// The standalone server's host. The settings are read once at start, so nothing is gained by watching
    /// appsettings.json; its watcher covers the whole content root, which is where server.db lives by
    /// default, and woke at every write of the database's journal (6 % of the server's time under load).
    /// </summary>
    internal static WebApplicationBuilder CreateBuilder(string[] args) =>
        WebApplication.CreateBuilder(["--hostBuilder:reloadConfigOnChange=false", .. args]);

    /// <summary>The services the paths and checks use.</summary>
    internal static void AddGameServer(WebApplicationBuilder builder, ServerSettings settings, TimeProvider time)
    {
        // Settings and the one clock.
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(new ServerClock(time));
        // Storage: a SQLite file or PostgreSQL, as Server:Database says.
        builder.Services.AddSingleton<IGameStore>(_ => SqlGameStore.Open(settings.Database, CreditRules.Of(settings)));
        // /health/ready: a real write, cached briefly.
        builder.Services.AddSingleton<Velmora.Server.Features.Health.Readiness>();
        // Refusals counted by kind, logged and stored once a minute.
        var refusals = new RefusalCounter();
        builder.Services.AddSingleton(refusals);
        builder.Services.AddHostedService<RefusalLog>();
        // Signatures, tokens and rate limits.
        builder.Services.AddSingleton<RequestSignature>();
        builder.Services.AddGameRateLimits(settings);
        // Analytics events older than Server:EventDays go, a day at a time; unknown names and places are "other".
        builder.Services.AddHostedService<EventRetention>();
        builder.Services.AddSingleton(new KnownEvents(settings));
        // The operator's console, when Server:OperatorPasswordHash is set.
        builder.Services.AddConsole(settings);
        // Bodies: strict JSON, and no larger than Server:MaxBodyBytes, down to the transport.
        builder.Services.ConfigureHttpJsonOptions(JsonSetup.Configure);
        var cap = new ConnectionCap(settings.MaxConnections, refusals);
        builder.Services.AddSingleton(cap);
        builder.Services.Configure<RouteHandlerOptions>(options => options.ThrowOnBadRequest = false);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.AddServerHeader = false;
            // A connection that sends nothing is let go soon: no one can hold connections open for long.
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.HeaderSeconds);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.KeepAliveSeconds);
            // Every endpoint, also those of --urls and the embedded server's own, holds Server:MaxConnections.
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(cap.Wrap));
        });
    }

    /// <summary>The middleware, in order, then one line per feature.</summary>
    internal static void MapGameServer(WebApplication app, ServerSettings settings)
    {
        // A connection with a request in flight is never closed to make room for another address.
        app.Use(app.Services.GetRequiredService<ConnectionCap>().TrackAsync);
        // Every answer is an envelope, also for failures nobody planned for.
        app.UseMiddleware<EnvelopeErrors>();
        app.UseRouting();
        app.UseConsole(settings);
        // A flood stops here, before any work is done for it.
        app.UseRateLimiter();
        // Signature and token, as each path's policy asks, before its body is read.
        app.UseMiddleware<RequestChecks>();
        app.UseMiddleware<BodyLimit>();

        app.MapHealth();
        var api = app.MapGroup(ApiPaths.Api).RequireSignedHeaders();
        var client = api.MapGroup(ApiPaths.Client);
        client.MapLogin();
        client.MapConfig();
        client.MapGroup(ApiPaths.SignedIn).RequireToken()
            .MapCredits()
            .MapAds()
            .MapWithdrawals();
        client.MapGroup(ApiPaths.SignedIn).RequireToken().MapEvents();
        app.MapConsole(settings);
        if (settings.BareEndpoint)
        {
            api.MapBare();
        }
    }

    /// <summary>Creates missing tables before the first request can arrive.</summary>
    internal static Task PrepareStorageAsync(WebApplication app, CancellationToken cancellationToken) =>
        app.Services.GetRequiredService<IGameStore>()
            .PrepareAsync(app.Services.GetRequiredService<ServerClock>().UtcNow, cancellationToken);
}
