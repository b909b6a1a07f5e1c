using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// The store on a SQL database. Every statement is parameterised; every change runs behind its own savepoint
/// in a transaction shared with the changes that arrived beside it (see <see cref="WriteBatcher"/>), and
/// balances are added to in the database, never read, summed and written back. Token lookups are reads on
/// their own pooled connections, off the writer's path, and on a database this server alone writes they
/// are answered from memory once seen.
/// </summary>
internal sealed partial class SqlGameStore : IGameStore
{
    private const int CachedTokens = 50_000;

    private readonly SqlDialect dialect;
    private readonly WriteBatcher mWrites;
    private readonly TokenCache? mTokens;
    private readonly ChangeBatch mChanges;

    public SqlGameStore(SqlDialect dialect, CreditRules rules)
    {
        this.dialect = dialect;
        mChanges = new ChangeBatch(dialect, rules);
        mWrites = new WriteBatcher(dialect.Open, dialect.WriteLanes, dialect.IsTransient, ApplyBatch);
        if (dialect.SoleWriter) mTokens = new TokenCache(CachedTokens);
    }

    private bool IsPostgresDialect => dialect is PostgresDialect;

    /// <summary>The batches of changes (tests look at how many commits they took).</summary>
    internal WriteBatcher Writes => mWrites;

    internal const string UserColumns =
        "user_id, device_id, device, channel, total_money, ad_count, create_time, last_login_time, login_time, " +
        "create_version, current_version, login_day, login_num";

    /// <summary>
    /// Opens the store named by Server:Database: a PostgreSQL connection string (one with a Host or Server
    /// key) selects PostgreSQL, anything else is the path of a SQLite file.
    /// </summary>
    public static SqlGameStore Open(string database, CreditRules rules) =>
        new(IsPostgres(database) ? new PostgresDialect(database) : new SqliteDialect(database), rules);

    /// <summary>The store without the game's credit rules (the storage tests).</summary>
    public static SqlGameStore Open(string database) => Open(database, CreditRules.Unchecked);

    public static bool IsPostgres(string database)
    {
        try
        {
            var keys = new DbConnectionStringBuilder { ConnectionString = database };
            return keys.ContainsKey("Host") || keys.ContainsKey("Server");
        }
        catch (ArgumentException)
        {
            // A plain file path is no connection string at all.
            return false;
        }
    }

    public async Task PrepareAsync(DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        foreach (var statement in dialect.Setup)
        {
            await using var setup = Command(connection, null, statement);
            await setup.ExecuteNonQueryAsync(cancellationToken);
        }

        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        if (dialect.SchemaLock is { } schemaLock)
        {
            await ExecuteAsync(connection, transaction, schemaLock, cancellationToken);
        }
        foreach (var statement in dialect.Schema.Concat(AccountSchema.Tables).Concat(IsPostgresDialect ? BooksSchema.Postgres : BooksSchema.Sqlite))
        {
            await ExecuteAsync(connection, transaction, statement, cancellationToken);
        }
        await ExecuteAsync(connection, transaction, HealthProbeTable, cancellationToken);
        await ExecuteAsync(connection, transaction, "DELETE FROM tokens WHERE expires_at <= @now", cancellationToken,
            ("@now", now.ToUnixTimeSeconds()));
        await transaction.CommitAsync(cancellationToken);
    }

    // Once queued, a change is made even if its caller stops waiting: like an answer lost on the way back.
    public Task<UserRecord> LoginAsync(LoginVisit visit, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(new LoginChange(visit,
            user => mTokens?.Replace(user.UserId, visit.TokenHash, visit.TokenExpiry.ToUnixTimeSeconds())));

    // One statement creates or counts the login, so two servers seeing the same device at once cannot
    // create it twice or lose a count. The login day grows only when the local day changed.
    internal const string UpsertUser =
        """
        INSERT INTO users (device_id, device, channel, total_money, ad_count, create_time, last_login_time,
            login_time, login_local_day, create_version, current_version, login_day, login_num)
        VALUES (@device_id, @device, @channel, 0, 0, @now, @now, @now, @day, @version, @version, 1, 1)
        ON CONFLICT (device_id) DO UPDATE SET
            device = excluded.device,
            last_login_time = users.login_time,
            login_time = excluded.login_time,
            login_day = users.login_day + CASE WHEN users.login_local_day = excluded.login_local_day THEN 0 ELSE 1 END,
            login_local_day = excluded.login_local_day,
            current_version = excluded.current_version,
            login_num = users.login_num + 1
        """;

    internal static (string, object?)[] LoginParameters(LoginVisit visit) =>
    [
        ("@device_id", visit.DeviceId), ("@device", visit.Device), ("@channel", visit.Channel),
        ("@now", visit.Now.ToUnixTimeSeconds()), ("@day", visit.LocalDay), ("@version", visit.AppVersion),
    ];

    public async Task<long?> FindUserByTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        long nowSeconds = now.ToUnixTimeSeconds();
        if (mTokens is { } cache && cache.TryFind(tokenHash, nowSeconds, out var cached)) return cached;

        long replacementsBefore = mTokens?.Replacements ?? 0;
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var find = Command(connection, null,
            "SELECT user_id, expires_at FROM tokens WHERE token_hash = @hash AND expires_at > @now",
            ("@hash", tokenHash), ("@now", nowSeconds));
        await using var reader = await find.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken)) return null;
        long userId = reader.GetInt64(0);
        mTokens?.Remember(userId, tokenHash, reader.GetInt64(1), replacementsBefore);
        return userId;
    }

    public Task<CreditOutcome> CreditAsync(CreditOrder order, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(new CreditChange(order));

    /// <summary>One credit on its own, counted on its UTC day (the storage tests).</summary>
    public async Task<CreditResult> CreditAsync(Credit credit, CancellationToken cancellationToken)
    {
        var outcome = await CreditAsync(new CreditOrder(credit.UserId, [new CreditLine(credit.Money, credit.AdCount, credit.CreditId)],
            null, credit.Now, credit.Now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)), cancellationToken);
        return outcome.Verdicts[0] switch
        {
            CreditVerdict.Applied => new CreditResult(outcome.TotalMoney, true),
            CreditVerdict.Repeat => new CreditResult(outcome.TotalMoney, false),
            var refused => throw new InvalidOperationException("The credit was refused: " + refused),
        };
    }

    public Task<bool> RecordAdViewAsync(AdView view, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(new AdChange(view));

    public Task ConsumeStampAsync(RequestStamp stamp, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(new StampChange(stamp));

    public async Task<bool> DeviceExistsAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var find = Command(connection, null, "SELECT 1 FROM users WHERE device_id = @device_id", ("@device_id", deviceId));
        return await find.ExecuteScalarAsync(cancellationToken) is not null;
    }

    public Task AddRefusalsAsync(string day, IReadOnlyList<(string Kind, long Count)> counts, DateTimeOffset now, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(write =>
        {
            var statements = new List<Statement>();
            foreach (var (kind, count) in counts)
            {
                statements.Add(new Statement(
                    "INSERT INTO refusals (day, kind, count) VALUES (@day, @kind, @count) " +
                    "ON CONFLICT (day, kind) DO UPDATE SET count = refusals.count + excluded.count",
                    ("@day", day), ("@kind", kind), ("@count", count)));
            }
            // The housekeeping rides along: pairs past their window, and daily counts of days long gone.
            statements.Add(new Statement("DELETE FROM seen_requests WHERE expires_at < @now", ("@now", now.ToUnixTimeSeconds())));
            var oldDay = now.UtcDateTime.AddDays(-3).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            statements.Add(new Statement("DELETE FROM daily_counts WHERE day < @day", ("@day", oldDay)));
            statements.Add(new Statement("DELETE FROM new_accounts WHERE day < @day", ("@day", oldDay)));
            statements.Add(new Statement("DELETE FROM event_quota WHERE day < @day", ("@day", oldDay)));
            write.Run(statements);
            return 0;
        });

    /// <summary>The store's own changes go together through <see cref="ChangeBatch"/>; any other change on its own.</summary>
    private void ApplyBatch(WriteContext write, IReadOnlyList<PendingWrite> batch)
    {
        List<IStoreChange>? changes = null;
        foreach (var pending in batch)
        {
            if (pending is IStoreChange change) (changes ??= []).Add(change);
            else pending.Apply(write);
        }
        if (changes != null) mChanges.Apply(write, changes);
    }

    // No login is counted and no token issued: the first login does both, and finds the balance here.
    public async Task SeedUserAsync(BalanceSeed seed, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await mWrites.WriteAsync(
            new Statement(
                """
                INSERT INTO users (device_id, device, channel, total_money, ad_count, create_time, last_login_time,
                    login_time, login_local_day, create_version, current_version, login_day, login_num)
                VALUES (@device_id, 1, @channel, @money, 0, @now, @now, @now, '', '', '', 0, 0)
                ON CONFLICT (device_id) DO NOTHING
                """,
                ("@device_id", seed.DeviceId), ("@channel", seed.Channel), ("@money", dialect.MoneyValue(seed.Money)),
                ("@now", now.ToUnixTimeSeconds())),
            _ => 0);
        if (seed.WaitingCredits <= 0) return;
        // Credits of play before this account: the pace counts them as credits to come, not ones made.
        await mWrites.WriteAsync(
            new Statement(
                "INSERT INTO credit_pace (user_id, money_credits, pace_refusals) SELECT user_id, @waiting, 0 FROM users " +
                "WHERE device_id = @device_id ON CONFLICT (user_id) DO NOTHING",
                ("@waiting", -(long)seed.WaitingCredits), ("@device_id", seed.DeviceId)),
            _ => 0);
    }

    public async ValueTask DisposeAsync()
    {
        await mWrites.DisposeAsync();
        await dialect.DisposeAsync();
    }

    internal static UserRecord ReadUser(SqlDialect dialect, DbDataReader reader) => new(
        UserId: reader.GetInt64(0),
        DeviceId: reader.GetString(1),
        Device: reader.GetInt32(2),
        Channel: reader.GetString(3),
        TotalMoney: dialect.ReadMoney(reader, 4),
        AdCount: reader.GetInt64(5),
        CreateTime: DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(6)),
        LastLoginTime: DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(7)),
        LoginTime: DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(8)),
        CreateVersion: reader.GetString(9),
        CurrentVersion: reader.GetString(10),
        LoginDay: reader.GetInt32(11),
        LoginNum: reader.GetInt32(12));

    private static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql,
        CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return Bind(command, parameters);
    }

    /// <summary>Gives a command its parameters.</summary>
    private static DbCommand Bind(DbCommand command, params (string Name, object? Value)[] parameters)
    {
        Statement.Bind(command.Parameters, command.CreateParameter, parameters);
        return command;
    }
}
