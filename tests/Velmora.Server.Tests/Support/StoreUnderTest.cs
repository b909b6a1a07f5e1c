using Velmora.Server.Storage;

namespace Velmora.Server.Tests.Support;

/// <summary>A prepared store on a fresh SQLite file or a fresh PostgreSQL schema.</summary>
internal sealed class StoreUnderTest : IAsyncDisposable
{
    private readonly string mDatabase;
    private readonly IAsyncDisposable mCleanUp;

    private StoreUnderTest(string database, IAsyncDisposable cleanUp)
    {
        mDatabase = database;
        mCleanUp = cleanUp;
        Store = SqlGameStore.Open(database);
    }

    public SqlGameStore Store { get; }

    /// <summary>"sqlite" or "postgres" (skipped without a PostgreSQL to test on), prepared at <paramref name="now"/>.</summary>
    public static async Task<StoreUnderTest> OpenAsync(string kind, DateTimeOffset now)
    {
        StoreUnderTest store;
        if (kind == "postgres")
        {
            var database = await PostgresDatabase.CreateAsync();
            store = new StoreUnderTest(database.ConnectionString, database);
        }
        else
        {
            var folder = new TemporaryFolder();
            store = new StoreUnderTest(Path.Combine(folder.Path, "server.db"), folder);
        }
        await store.Store.PrepareAsync(now, default);
        return store;
    }

    /// <summary>A login of the device from the game's channel, with a token of 30 days.</summary>
    public static LoginVisit Visit(string deviceId, DateTimeOffset now, string tokenHash) =>
        new(deviceId, 1, "velmora", "1.2.0", now, now.ToString("yyyy-MM-dd"), tokenHash, now.AddDays(30));

    /// <summary>Runs one statement on the database beside the store (what an older version left, a hand edit); gives its first value.</summary>
    public async Task<object?> SqlAsync(string sql)
    {
        await using System.Data.Common.DbConnection connection = SqlGameStore.IsPostgres(mDatabase)
            ? new Npgsql.NpgsqlConnection(mDatabase)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={mDatabase};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    /// <summary>A second store on the same database, as after a restart.</summary>
    public IGameStore Reopen() => SqlGameStore.Open(mDatabase);

    /// <summary>The SQLite path or PostgreSQL connection string, for a store with other rules on the same data.</summary>
    public string Database => mDatabase;

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        await mCleanUp.DisposeAsync();
    }

    private sealed class TemporaryFolder : IAsyncDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("velmora-store-").FullName;

        public ValueTask DisposeAsync()
        {
            Directory.Delete(Path, recursive: true);
            return ValueTask.CompletedTask;
        }
    }
}
