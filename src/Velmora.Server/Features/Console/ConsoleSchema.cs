using System.Data.Common;

namespace Velmora.Server.Features.Console;

/// <summary>
/// What the console needs of the schema, made at start when the console is on. The events and refusals
/// tables are written by the analytics ingest and the refusal counter; their statements here are the same
/// <c>IF NOT EXISTS</c> ones, so the console also starts on a database that has neither yet. The indexes
/// are the console's own: each chart reads a range of days through one of them.
/// </summary>
internal static class ConsoleSchema
{
    private static readonly string[] Postgres =
    [
        """
        CREATE TABLE IF NOT EXISTS events (
            user_id bigint NOT NULL,
            event_id text NOT NULL,
            name text NOT NULL,
            props text NOT NULL,
            at timestamptz NOT NULL,
            day text NOT NULL,
            received_at timestamptz NOT NULL,
            PRIMARY KEY (user_id, event_id)
        )
        """,
        "CREATE INDEX IF NOT EXISTS events_by_day_name ON events (day, name)",
        "CREATE INDEX IF NOT EXISTS events_by_day_user ON events (day, user_id)",
        """
        CREATE TABLE IF NOT EXISTS refusals (
            day text NOT NULL,
            kind text NOT NULL,
            count bigint NOT NULL,
            PRIMARY KEY (day, kind)
        )
        """,
        .. Own,
    ];

    private static readonly string[] Sqlite =
    [
        """
        CREATE TABLE IF NOT EXISTS events (
            user_id INTEGER NOT NULL,
            event_id TEXT NOT NULL,
            name TEXT NOT NULL,
            props TEXT NOT NULL,
            at TEXT NOT NULL,
            day TEXT NOT NULL,
            received_at TEXT NOT NULL,
            PRIMARY KEY (user_id, event_id)
        )
        """,
        "CREATE INDEX IF NOT EXISTS events_by_day_name ON events (day, name)",
        "CREATE INDEX IF NOT EXISTS events_by_day_user ON events (day, user_id)",
        """
        CREATE TABLE IF NOT EXISTS refusals (
            day TEXT NOT NULL,
            kind TEXT NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (day, kind)
        )
        """,
        .. Own,
    ];

    // The console's own: new users and cohorts by creation time, red packets by day with their money,
    // the funnel's steps by name, each read from the index alone.
    private static string[] Own =>
    [
        "CREATE INDEX IF NOT EXISTS users_by_create_time ON users (create_time)",
        "CREATE INDEX IF NOT EXISTS credits_by_created_at ON credits (created_at, money)",
        "CREATE INDEX IF NOT EXISTS events_by_name_day_user ON events (name, day, user_id)",
    ];

    /// <summary>Creates what is missing; on PostgreSQL under the lock the game's own schema is made under.</summary>
    public static async Task PrepareAsync(ConsoleDatabase database, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        if (database.IsPostgres) await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(5678901234)", cancellationToken);
        foreach (var statement in database.IsPostgres ? Postgres : Sqlite)
        {
            await ExecuteAsync(connection, transaction, statement, cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
