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

    public SqlGameStore(SqlDialect dialect)
    {
        this.dialect = dialect;
        mWrites = new WriteBatcher(dialect.Open, dialect.WriteLanes, dialect.IsTransient);
        if (dialect.SoleWriter) mTokens = new TokenCache(CachedTokens);
    }

    /// <summary>The batches of changes (tests look at how many commits they took).</summary>
    internal WriteBatcher Writes => mWrites;

    private const string UserColumns =
        "user_id, device_id, device, channel, total_money, ad_count, create_time, last_login_time, login_time, " +
        "create_version, current_version, login_day, login_num";

    /// <summary>
    /// Opens the store named by Server:Database: a PostgreSQL connection string (one with a Host or Server
    /// key) selects PostgreSQL, anything else is the path of a SQLite file.
    /// </summary>
    public static SqlGameStore Open(string database) =>
        new(IsPostgres(database) ? new PostgresDialect(database) : new SqliteDialect(database));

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
        foreach (var statement in dialect.Schema)
        {
            await ExecuteAsync(connection, transaction, statement, cancellationToken);
        }
        await ExecuteAsync(connection, transaction, "DELETE FROM tokens WHERE expires_at <= @now", cancellationToken,
            ("@now", now.ToUnixTimeSeconds()));
        await transaction.CommitAsync(cancellationToken);
    }

    // Once queued, a change is made even if its caller stops waiting: like an answer lost on the way back.
    public Task<UserRecord> LoginAsync(LoginVisit visit, CancellationToken cancellationToken)
    {
        Action<UserRecord> replaceToken = user => mTokens?.Replace(user.UserId, visit.TokenHash, visit.TokenExpiry.ToUnixTimeSeconds());
        if (!dialect.ChangesInWith) return mWrites.WriteAsync(write => ApplyLogin(write, visit), replaceToken);
        return mWrites.WriteAsync(
            new Statement(LoginInOneStatement, [.. LoginParameters(visit),
                ("@hash", visit.TokenHash), ("@expires", visit.TokenExpiry.ToUnixTimeSeconds())]),
            reader =>
            {
                reader.Read();
                return ReadUser(reader);
            },
            replaceToken);
    }

    // One statement creates or counts the login, so two servers seeing the same device at once cannot
    // create it twice or lose a count. The login day grows only when the local day changed.
    private const string UpsertUser =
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

    // The same login where statements may change rows inside WITH: the earlier token is retired and the new
    // one issued in the statement that creates or counts the user.
    private const string LoginInOneStatement =
        "WITH visit AS (" + UpsertUser + " RETURNING " + UserColumns + "), " +
        "retired AS (DELETE FROM tokens WHERE user_id = (SELECT user_id FROM visit)), " +
        "issued AS (INSERT INTO tokens (token_hash, user_id, expires_at) SELECT @hash, user_id, @expires FROM visit) " +
        "SELECT " + UserColumns + " FROM visit";

    private static (string, object?)[] LoginParameters(LoginVisit visit) =>
    [
        ("@device_id", visit.DeviceId), ("@device", visit.Device), ("@channel", visit.Channel),
        ("@now", visit.Now.ToUnixTimeSeconds()), ("@day", visit.LocalDay), ("@version", visit.AppVersion),
    ];

    private UserRecord ApplyLogin(WriteContext write, LoginVisit visit)
    {
        var parameters = LoginParameters(visit);
        DbCommand read;
        if (dialect.ReturnsRowsCheaply)
        {
            read = Bind(write.Command(UpsertUser + " RETURNING " + UserColumns), parameters);
        }
        else
        {
            Bind(write.Command(UpsertUser), parameters).ExecuteNonQuery();
            read = Bind(write.Command("SELECT " + UserColumns + " FROM users WHERE device_id = @device_id"),
                ("@device_id", visit.DeviceId));
        }
        UserRecord user;
        using (var reader = read.ExecuteReader())
        {
            reader.Read();
            user = ReadUser(reader);
        }

        // A new login replaces the device's earlier token.
        Bind(write.Command("DELETE FROM tokens WHERE user_id = @user_id"),
            ("@user_id", user.UserId)).ExecuteNonQuery();
        Bind(write.Command("INSERT INTO tokens (token_hash, user_id, expires_at) VALUES (@hash, @user_id, @expires)"),
            ("@hash", visit.TokenHash), ("@user_id", user.UserId), ("@expires", visit.TokenExpiry.ToUnixTimeSeconds())).ExecuteNonQuery();
        return user;
    }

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

    public Task<CreditResult> CreditAsync(Credit credit, CancellationToken cancellationToken) =>
        dialect.ChangesInWith
            ? mWrites.WriteAsync(new Statement(CreditInOneStatement, CreditParameters(credit)), reader =>
            {
                if (!reader.Read()) throw new InvalidOperationException("A credit names a user that does not exist.");
                return new CreditResult(dialect.ReadMoney(reader, 0), reader.GetBoolean(1));
            })
            : mWrites.WriteAsync(write => ApplyCredit(write, credit));

    // The unique (user_id, credit_id) pair makes a redelivered credit insert nothing; credits without an
    // id (older clients) are all distinct, since NULLs never collide.
    private const string InsertCredit =
        """
        INSERT INTO credits (user_id, credit_id, money, ad_count, created_at)
        VALUES (@user_id, @credit_id, @money, @ad_count, @now)
        ON CONFLICT (user_id, credit_id) DO NOTHING
        """;

    // The same credit where statements may change rows inside WITH: the total grows only by a row inserted.
    private const string CreditInOneStatement =
        "WITH inserted AS (" + InsertCredit + " RETURNING money, ad_count), " +
        "added AS (UPDATE users SET total_money = users.total_money + inserted.money, " +
        "ad_count = users.ad_count + inserted.ad_count FROM inserted WHERE users.user_id = @user_id " +
        "RETURNING users.total_money) " +
        "SELECT total_money, TRUE FROM added " +
        "UNION ALL SELECT total_money, FALSE FROM users WHERE user_id = @user_id AND NOT EXISTS (SELECT 1 FROM inserted)";

    private (string, object?)[] CreditParameters(Credit credit) =>
    [
        ("@user_id", credit.UserId), ("@credit_id", credit.CreditId), ("@money", dialect.MoneyValue(credit.Money)),
        ("@ad_count", credit.AdCount), ("@now", credit.Now.ToUnixTimeSeconds()),
    ];

    /// <summary>One credit inside the batch's transaction: the row, then the user's total.</summary>
    private CreditResult ApplyCredit(WriteContext write, Credit credit)
    {
        var inserted = Bind(write.Command(InsertCredit), CreditParameters(credit)).ExecuteNonQuery();

        bool applied = inserted == 1;
        (string, object?)[] add =
            [("@money", dialect.MoneyValue(credit.Money)), ("@ad_count", credit.AdCount), ("@user_id", credit.UserId)];
        if (applied && dialect.ReturnsRowsCheaply)
        {
            return new CreditResult(ReadBalance(Bind(write.Command(AddToUser + " RETURNING total_money"), add)), true);
        }
        if (applied)
        {
            Bind(write.Command(AddToUser), add).ExecuteNonQuery();
        }
        return new CreditResult(
            ReadBalance(Bind(write.Command("SELECT total_money FROM users WHERE user_id = @user_id"), ("@user_id", credit.UserId))),
            applied);
    }

    private const string AddToUser =
        "UPDATE users SET total_money = total_money + @money, ad_count = ad_count + @ad_count WHERE user_id = @user_id";

    private decimal ReadBalance(DbCommand balance)
    {
        using var reader = balance.ExecuteReader();
        if (!reader.Read())
        {
            throw new InvalidOperationException("A credit names a user that does not exist.");
        }
        return dialect.ReadMoney(reader, 0);
    }

    public Task RecordAdViewAsync(AdView view, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(
            new Statement(
                "INSERT INTO ad_views (user_id, ad_type, ad_location, created_at) VALUES (@user_id, @ad_type, @ad_location, @now)" +
                (dialect.ReturnsRowsCheaply ? " RETURNING ad_view_row" : ""),
                ("@user_id", view.UserId), ("@ad_type", view.AdType), ("@ad_location", view.AdLocation),
                ("@now", view.Now.ToUnixTimeSeconds())),
            _ => 0);

    // No login is counted and no token issued: the first login does both, and finds the balance here.
    public Task SeedUserAsync(BalanceSeed seed, DateTimeOffset now, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(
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

    public async ValueTask DisposeAsync()
    {
        await mWrites.DisposeAsync();
        await dialect.DisposeAsync();
    }

    private UserRecord ReadUser(DbDataReader reader) => new(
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
