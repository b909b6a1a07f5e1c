using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The console's own way into the game's database (Server:Database): a small pool of its own, so that a
/// chart being drawn never takes a connection the game's requests are waiting for. It only reads, apart
/// from <see cref="ConsoleSchema"/> at start.
/// </summary>
internal sealed class ConsoleDatabase : IAsyncDisposable
{
    public const int PoolSize = 6;

    private readonly NpgsqlDataSource? mPostgres;
    private readonly string? mSqlite;

    public ConsoleDatabase(ServerSettings settings)
    {
        if (SqlGameStore.IsPostgres(settings.Database))
        {
            // The planner would compile the bigger summaries to machine code first, which costs more than it
            // saves on queries of this size.
            var connection = new NpgsqlConnectionStringBuilder(settings.Database) { MaxPoolSize = PoolSize };
            connection.Options = ((connection.Options ?? "") + " -c jit=off").Trim();
            mPostgres = NpgsqlDataSource.Create(connection.ToString());
        }
        else
        {
            mSqlite = new SqliteConnectionStringBuilder
            {
                DataSource = Path.GetFullPath(settings.Database),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
            }.ToString();
        }
    }

    public bool IsPostgres => mPostgres != null;

    public async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        if (mPostgres != null) return await mPostgres.OpenConnectionAsync(cancellationToken);
        var connection = new SqliteConnection(mSqlite);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    /// <summary>The database value of an amount of money: yuan on PostgreSQL, whole cents on SQLite.</summary>
    public object MoneyValue(decimal yuan) => IsPostgres ? yuan : decimal.ToInt64(yuan * 100m);

    /// <summary>Reads an amount of money (a sum may come back as a wider number type).</summary>
    public decimal ReadMoney(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? 0m
        : IsPostgres ? reader.GetDecimal(ordinal)
        : Convert.ToDecimal(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture) / 100m;

    public async ValueTask DisposeAsync()
    {
        if (mPostgres != null)
        {
            await mPostgres.DisposeAsync();
        }
        else
        {
            using var connection = new SqliteConnection(mSqlite);
            SqliteConnection.ClearPool(connection);
        }
    }
}
