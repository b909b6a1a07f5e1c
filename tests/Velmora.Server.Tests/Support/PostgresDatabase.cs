using Npgsql;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// A fresh schema in the PostgreSQL named by VELMORA_TEST_POSTGRES, dropped again afterwards. Without the
/// variable the test is skipped, except in CI, where a PostgreSQL test that does not run is a failure.
/// </summary>
internal sealed class PostgresDatabase : IAsyncDisposable
{
    public const string Variable = "VELMORA_TEST_POSTGRES";

    private readonly string mAdminConnectionString;
    private readonly string mSchema;

    private PostgresDatabase(string adminConnectionString, string schema)
    {
        mAdminConnectionString = adminConnectionString;
        mSchema = schema;
        // Tests run side by side; a small pool each keeps them all within the server's connection slots.
        ConnectionString = new NpgsqlConnectionStringBuilder(adminConnectionString) { SearchPath = schema, MaxPoolSize = 10 }.ToString();
    }

    /// <summary>Connects to the fresh schema only.</summary>
    public string ConnectionString { get; }

    /// <summary>Why the PostgreSQL tests are skipped here, or null when they run.</summary>
    public static string? SkipReason =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable))
            ? $"{Variable} is not set; run `eval \"$(bash scripts/ci-postgres.sh)\"` to run the PostgreSQL tests."
            : null;

    public static async Task<PostgresDatabase> CreateAsync()
    {
        var connectionString = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true",
                $"{Variable} is not set, but CI must run the PostgreSQL tests (see scripts/ci-postgres.sh).");
            throw new SkipException(SkipReason!);
        }

        var schema = "velmora_test_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await create.ExecuteNonQueryAsync();
        return new PostgresDatabase(connectionString, schema);
    }

    /// <summary>How many rows a table of the schema has.</summary>
    public async Task<long> CountAsync(string table)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand($"SELECT COUNT(*) FROM {table}", connection);
        return (long)(await count.ExecuteScalarAsync())!;
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(mAdminConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA {mSchema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
