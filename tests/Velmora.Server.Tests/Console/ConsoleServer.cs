using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Velmora.Server.Features.Console;
using Velmora.Server.Hosting;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Console;

/// <summary>
/// The real server with its console on, on a throw-away SQLite file or PostgreSQL schema, the test clock
/// at 2025-03-10 09:00 UTC, optionally with <see cref="ConsoleDataSet"/> in it, and a browser-like client
/// that keeps no cookies and follows no redirects, so each test sees exactly what the server answers.
/// </summary>
internal sealed class ConsoleServer : IAsyncDisposable
{
    public const string Password = "warm-rice-and-soy-42";

    // Hashed once for every test, at the least cost a server accepts: a sign-in then takes tens of milliseconds.
    public static string PasswordHash { get; } = OperatorPassword.Hash(Password, OperatorPassword.LeastIterations);

    private readonly IAsyncDisposable mCleanUp;

    private ConsoleServer(EmbeddedGameServer server, ManualClock clock, string database, IAsyncDisposable cleanUp)
    {
        Server = server;
        Database = database;
        Clock = clock;
        mCleanUp = cleanUp;
        Http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = server.BaseUrl };
    }

    public EmbeddedGameServer Server { get; }

    /// <summary>The SQLite file or PostgreSQL connection string.</summary>
    public string Database { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }

    /// <summary>Starts on "sqlite" or "postgres" (skipped without a PostgreSQL to test on).</summary>
    public static async Task<ConsoleServer> StartAsync(string kind = "sqlite", bool seeded = true, (string Key, string Value)[]? settings = null)
    {
        string database;
        IAsyncDisposable cleanUp;
        if (kind == "postgres")
        {
            var postgres = await PostgresDatabase.CreateAsync();
            (database, cleanUp) = (postgres.ConnectionString, postgres);
        }
        else
        {
            var folder = new Folder();
            (database, cleanUp) = (Path.Combine(folder.Path, "server.db"), folder);
        }
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = TestServer.Secret })
            .AddInMemoryCollection((settings ?? []).Select(pair => new KeyValuePair<string, string?>("Server:" + pair.Key, pair.Value)))
            .Build().GetSection("Server");
        var clock = new ManualClock();
        var server = await EmbeddedGameServer.StartAsync(section, database, clock, builder => builder.ClearProviders(),
            CancellationToken.None, operatorPasswordHash: PasswordHash);
        if (seeded) await ConsoleDataSet.SeedAsync(database);
        return new ConsoleServer(server, clock, database, cleanUp);
    }

    /// <summary>Posts the sign-in form; the answer's session cookie ("name=value"), if any, is in <see cref="SignIn.Cookie"/>.</summary>
    public async Task<SignIn> SignInAsync(string password)
    {
        using var response = await Http.PostAsync("console/sign-in",
            new FormUrlEncodedContent([new KeyValuePair<string, string>(ConsoleEndpoints.PasswordField, password)]));
        var setCookie = response.Headers.TryGetValues("Set-Cookie", out var values) ? values.FirstOrDefault() : null;
        return new SignIn(response.StatusCode, setCookie, setCookie?.Split(';')[0], response.Headers.Location?.ToString());
    }

    /// <summary>A GET with the session cookie, when given.</summary>
    public Task<HttpResponseMessage> GetAsync(string path, string? cookie = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (cookie != null) request.Headers.Add("Cookie", cookie);
        return Http.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        await mCleanUp.DisposeAsync();
    }

    /// <summary>The answer to a sign-in.</summary>
    public sealed record SignIn(HttpStatusCode Status, string? SetCookie, string? Cookie, string? Location);

    private sealed class Folder : IAsyncDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("velmora-console-").FullName;

        public ValueTask DisposeAsync()
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(Path, recursive: true);
            return ValueTask.CompletedTask;
        }
    }
}
