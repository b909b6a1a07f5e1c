using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>
/// What the console needs of the schema, made at start when the console is on, after the game's own
/// (which has the events and the refusals it reads). The indexes and the per-day sums are the console's own.
/// </summary>
internal static class ConsoleSchema
{
    private static readonly string[] Postgres =
    [
        "CREATE TABLE IF NOT EXISTS console_day_credits (day text PRIMARY KEY, packets bigint NOT NULL, money numeric(18,2) NOT NULL)",
        .. Own,
    ];

    private static readonly string[] Sqlite =
    [
        "CREATE TABLE IF NOT EXISTS console_day_credits (day TEXT PRIMARY KEY, packets INTEGER NOT NULL, money INTEGER NOT NULL)",
        .. Own,
    ];

    // The console's own: new users and cohorts by creation time, a day's red packets with their money
    // from the index alone, and the per-day sums (see ConsoleRollup), in types both databases take.
    private static string[] Own =>
    [
        "CREATE INDEX IF NOT EXISTS users_by_create_time ON users (create_time)",
        "CREATE INDEX IF NOT EXISTS credits_by_created_at ON credits (created_at, money)",
        // The advert shows with their keys, so that a day's shows by place are read from the index alone
        // (the other events, most of them, need no entry here).
        $"CREATE INDEX IF NOT EXISTS events_shows_by_day ON events (day, name, props) WHERE name IN ({ConsoleEvents.ShowNames})",
        // The earlier sums, made without the counts of their sources, are made again from the tables.
        "DROP TABLE IF EXISTS console_days",
        """
        CREATE TABLE IF NOT EXISTS console_day_sums (
            day TEXT PRIMARY KEY, events BIGINT NOT NULL, users BIGINT NOT NULL, back1 BIGINT NOT NULL, back3 BIGINT NOT NULL,
            back7 BIGINT NOT NULL, back14 BIGINT NOT NULL, back30 BIGINT NOT NULL, revenue TEXT NOT NULL,
            event_changes BIGINT NOT NULL, login_changes BIGINT NOT NULL, credit_changes BIGINT NOT NULL, user_changes BIGINT NOT NULL,
            summed_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS console_day_events (
            day TEXT NOT NULL, name TEXT NOT NULL, location TEXT NOT NULL, events BIGINT NOT NULL, PRIMARY KEY (day, name, location))
        """,
        """
        CREATE TABLE IF NOT EXISTS console_user_days (
            period INTEGER NOT NULL, user_id BIGINT NOT NULL, bits BIGINT NOT NULL, PRIMARY KEY (period, user_id))
        """,
        """
        CREATE TABLE IF NOT EXISTS console_first_sessions (user_id BIGINT PRIMARY KEY, day TEXT NOT NULL, steps INTEGER NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS console_first_sessions_by_day ON console_first_sessions (day, steps)",
    ];

    /// <summary>Creates what is missing; on PostgreSQL under the lock the game's own schema is made under.</summary>
    public static async Task PrepareAsync(ConsoleDatabase database, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        if (database.IsPostgres) await ConsoleSql.ExecuteAsync(connection, transaction, new Statement("SELECT pg_advisory_xact_lock(5678901234)"), cancellationToken);
        foreach (var statement in database.IsPostgres ? Postgres : Sqlite)
        {
            await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(statement), cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }
}
