using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velmora.Server.Storage;

/// <summary>
/// SQLite, the default: one file, WAL journal so that reads never wait for a write. SQLite has no exact
/// decimal type, so money columns hold whole cents as integers and the sums stay exact in SQL.
/// </summary>
internal sealed class SqliteDialect : SqlDialect
{
    private readonly string mConnectionString;

    public SqliteDialect(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            // Folders the server makes for its database are its owner's alone, like the files in them; a folder
            // that is there already is the operator's (or the game's) to set.
            Security.OwnerFolder.Create(folder);
        }
        KeepToOwner(fullPath);
        mConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
        }.ToString();
    }

    /// <summary>
    /// Balances and device ids are the owner's alone: the file is made readable by its owner only before
    /// SQLite opens it (SQLite gives its -wal and -shm files the mode of the database file), and an older,
    /// looser file and its companions are tightened.
    /// </summary>
    private static void KeepToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
        {
            Security.SecretFile.OwnerOnly(file);
        }
    }

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(mConnectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    // One writer: a second one would meet a busy file and sleep before it tries again, which under load
    // costs far more than sharing the first one's commits. The file belongs to this server alone.
    public override int WriteLanes => 1;

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(mConnectionString);
        connection.Open();
        // The writer's commits are durable before anyone hears of them: said here rather than left to the
        // library's default (FULL: the journal is flushed to the disk at every commit).
        using var durable = connection.CreateCommand();
        durable.CommandText = "PRAGMA synchronous=FULL";
        durable.ExecuteNonQuery();
        return connection;
    }

    public override bool ReturnsRowsCheaply => false;

    public override bool SoleWriter => true;

    public override IReadOnlyList<string> Setup => ["PRAGMA journal_mode=WAL"];

    public override IReadOnlyList<string> Schema =>
    [
        """
        CREATE TABLE IF NOT EXISTS users (
            user_id INTEGER PRIMARY KEY,
            device_id TEXT NOT NULL UNIQUE,
            device INTEGER NOT NULL,
            channel TEXT NOT NULL,
            total_money INTEGER NOT NULL DEFAULT 0,
            ad_count INTEGER NOT NULL DEFAULT 0,
            create_time INTEGER NOT NULL,
            last_login_time INTEGER NOT NULL,
            login_time INTEGER NOT NULL,
            login_local_day TEXT NOT NULL,
            create_version TEXT NOT NULL,
            current_version TEXT NOT NULL,
            login_day INTEGER NOT NULL,
            login_num INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users (user_id),
            expires_at INTEGER NOT NULL
        )
        """,
        "CREATE INDEX IF NOT EXISTS tokens_by_user ON tokens (user_id)",
        "CREATE INDEX IF NOT EXISTS tokens_by_expiry ON tokens (expires_at)",
        """
        CREATE TABLE IF NOT EXISTS credits (
            credit_row INTEGER PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users (user_id),
            credit_id TEXT NULL,
            money INTEGER NOT NULL,
            ad_count INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            UNIQUE (user_id, credit_id)
        )
        """,
        // A credit id is applied once over all accounts. Ids booked again to a second account before this
        // index existed keep their money but lose the id on the later rows (once, while the index is missing).
        """
        UPDATE credits SET credit_id = NULL WHERE NOT EXISTS (SELECT 1 FROM sqlite_master WHERE type = 'index' AND name = 'credits_once')
            AND credit_id IS NOT NULL
            AND credit_row NOT IN (SELECT MIN(credit_row) FROM credits WHERE credit_id IS NOT NULL GROUP BY credit_id)
        """,
        "CREATE UNIQUE INDEX IF NOT EXISTS credits_once ON credits (credit_id)",
        """
        CREATE TABLE IF NOT EXISTS ad_views (
            ad_view_row INTEGER PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users (user_id),
            ad_type INTEGER NOT NULL,
            ad_location TEXT NOT NULL,
            created_at INTEGER NOT NULL
        )
        """,
        // Analytics events: no reference to users, so that a batch costs no lookup per event (the user is
        // the token's, which exists). Times as ISO 8601 text with the sender's offset.
        """
        CREATE TABLE IF NOT EXISTS events (
            user_id INTEGER NOT NULL,
            event_id TEXT NOT NULL,
            name TEXT NOT NULL,
            props TEXT NOT NULL,
            at TEXT NOT NULL,
            day TEXT NOT NULL,
            received_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, event_id)
        )
        """,
        "CREATE INDEX IF NOT EXISTS events_by_day_name ON events (day, name)",
        "CREATE INDEX IF NOT EXISTS events_by_day_user ON events (day, user_id)",
        // A login replaces the device's token, never adds one: tokens left twice by logins that raced
        // before this index existed go first, the newest of each user stays.
        """
        DELETE FROM tokens WHERE EXISTS (SELECT 1 FROM tokens AS newer WHERE newer.user_id = tokens.user_id
            AND (newer.expires_at > tokens.expires_at OR (newer.expires_at = tokens.expires_at AND newer.token_hash > tokens.token_hash)))
        """,
        "CREATE UNIQUE INDEX IF NOT EXISTS tokens_one_per_user ON tokens (user_id)",
        // Each signed header pair once, until its time stamp leaves the window. A pair's sign fixes its time
        // stamp, so the key may lead with the expiry: new pairs go to the end of the index, and the old ones
        // leave from its start.
        """
        CREATE TABLE IF NOT EXISTS seen_requests (
            expires_at INTEGER NOT NULL,
            request_key TEXT NOT NULL,
            PRIMARY KEY (expires_at, request_key)
        ) WITHOUT ROWID
        """,
        // What each user had applied per day of the server's time zone, for the daily ceilings.
        """
        CREATE TABLE IF NOT EXISTS daily_counts (
            user_id INTEGER NOT NULL REFERENCES users (user_id),
            day TEXT NOT NULL,
            money_credits INTEGER NOT NULL,
            ad_reports INTEGER NOT NULL,
            PRIMARY KEY (user_id, day)
        ) WITHOUT ROWID
        """,
        // Refused requests per day and kind, added to once a minute.
        """
        CREATE TABLE IF NOT EXISTS refusals (
            day TEXT NOT NULL,
            kind TEXT NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (day, kind)
        )
        """,
    ];

    // Amounts reach the store already checked to two decimals, so the conversion to cents is exact.
    public override object MoneyValue(decimal amount) => decimal.ToInt64(amount * 100m);

    public override decimal ReadMoney(DbDataReader reader, int ordinal) => reader.GetInt64(ordinal) / 100m;

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; let go of it so the game can move or delete its data folder.
        using var connection = new SqliteConnection(mConnectionString);
        try
        {
            // A clean stop leaves everything in the database file: a lost -wal then costs nothing.
            connection.Open();
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
            connection.Close();
        }
        catch (SqliteException)
        {
            // A database that cannot be checkpointed keeps its -wal, which SQLite reads at the next open.
        }
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
