using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Velmora.Server.Hosting;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// The real server on a loopback port with a throw-away SQLite file, a hand-moved clock and a signed client.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Secret = "s3cr3t-9a";

    private readonly string mFolder;
    private readonly HttpClient mHttp;

    private TestServer(EmbeddedGameServer server, string folder, ManualClock clock)
    {
        Server = server;
        mFolder = folder;
        Clock = clock;
        mHttp = new HttpClient { BaseAddress = server.BaseUrl };
        Client = NewClient();
    }

    public EmbeddedGameServer Server { get; }

    public ManualClock Clock { get; }

    /// <summary>A client of the game, signing with the server's application id and secret.</summary>
    public GameClient Client { get; }

    public string DatabasePath => Path.Combine(mFolder, "server.db");

    /// <summary>Another install of the game: same signing, its own token.</summary>
    public GameClient NewClient(string applicationId = "com.velmora.game", string secret = Secret) =>
        new(mHttp, Clock, applicationId, secret);

    public HttpClient Http => mHttp;

    public string Snapshot() => DatabaseSnapshot.Take(DatabasePath);

    /// <summary>Starts a server; <paramref name="settings"/> are extra "Server" keys such as ("MergeNum", "7").</summary>
    public static Task<TestServer> StartAsync(params (string Key, string Value)[] settings) => StartAsync(null, null, settings);

    /// <summary>Starts a server whose red-packet table is <paramref name="tableJson"/> (Server:RewardTable).</summary>
    public static async Task<TestServer> StartWithTableAsync(string tableJson, params (string Key, string Value)[] settings)
    {
        var table = Path.Combine(Directory.CreateTempSubdirectory("velmora-table-").FullName, "reward.json");
        await File.WriteAllTextAsync(table, tableJson);
        return await StartAsync(null, null, [.. settings, ("RewardTable", table)]);
    }

    /// <summary>Starts a server that logs to <paramref name="logging"/> (by default: nowhere).</summary>
    public static Task<TestServer> StartLoggingAsync(Action<ILoggingBuilder> logging, params (string Key, string Value)[] settings) =>
        StartAsync(logging, null, settings);

    /// <summary>Starts a server on the given database instead of the test's SQLite file.</summary>
    public static Task<TestServer> StartOnAsync(string database, params (string Key, string Value)[] settings) =>
        StartAsync(null, database, settings);

    /// <summary>Logs and stores the refusals counted so far, as the server does once a minute.</summary>
    public Task FlushRefusalsAsync() =>
        Server.Services.GetServices<Microsoft.Extensions.Hosting.IHostedService>().OfType<Operations.RefusalLog>().Single()
            .FlushAsync(CancellationToken.None);

    private static async Task<TestServer> StartAsync(Action<ILoggingBuilder>? logging, string? database, params (string Key, string Value)[] settings)
    {
        var values = new Dictionary<string, string?> { ["Server:SigningSecret"] = Secret };
        foreach (var (key, value) in settings)
        {
            values["Server:" + key] = value;
        }
        var section = new ConfigurationBuilder().AddInMemoryCollection(values).Build().GetSection("Server");
        var folder = Directory.CreateTempSubdirectory("velmora-server-").FullName;
        var clock = new ManualClock();
        var server = await EmbeddedGameServer.StartAsync(section, database ?? Path.Combine(folder, "server.db"), clock,
            logging ?? (builder => builder.ClearProviders()), CancellationToken.None);
        return new TestServer(server, folder, clock);
    }

    public async ValueTask DisposeAsync()
    {
        mHttp.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(mFolder, recursive: true);
    }
}
