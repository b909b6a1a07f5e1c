using System.Data;
using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>
/// The store on a SQL database. Every statement is parameterised; every change that touches more than one
/// row runs in one transaction, and balances are added to in the database, never read, summed and written back.
/// </summary>
internal sealed class SqlGameStore : IGameStore
{
    private readonly SqlDialect dialect;
    private readonly CreditBatcher? mBatcher;

    public SqlGameStore(SqlDialect dialect)
    {
        this.dialect = dialect;
        // One writer at a time on a SQLite file: credits that arrive together share one commit.
        if (dialect.GroupsCommits) mBatcher = new CreditBatcher(this);
    }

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

    public async Task<UserRecord> LoginAsync(LoginVisit visit, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);

        // One statement creates or counts the login, so two servers seeing the same device at once cannot
        // create it twice or lose a count. The login day grows only when the local day changed.
        UserRecord user;
        await using (var upsert = Command(connection, transaction,
            $"""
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
            RETURNING {UserColumns}
            """,
            ("@device_id", visit.DeviceId), ("@device", visit.Device), ("@channel", visit.Channel),
            ("@now", visit.Now.ToUnixTimeSeconds()), ("@day", visit.LocalDay),
            ("@version", visit.AppVersion)))
        {
            await using var reader = await upsert.ExecuteReaderAsync(cancellationToken);
            await reader.ReadAsync(cancellationToken);
            user = ReadUser(reader);
        }

        // A new login replaces the device's earlier token.
        await ExecuteAsync(connection, transaction, "DELETE FROM tokens WHERE user_id = @user_id", cancellationToken,
            ("@user_id", user.UserId));
        await ExecuteAsync(connection, transaction,
            "INSERT INTO tokens (token_hash, user_id, expires_at) VALUES (@hash, @user_id, @expires)", cancellationToken,
            ("@hash", visit.TokenHash), ("@user_id", user.UserId), ("@expires", visit.TokenExpiry.ToUnixTimeSeconds()));

        await transaction.CommitAsync(cancellationToken);
        return user;
    }

    public async Task<long?> FindUserByTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var find = Command(connection, null,
            "SELECT user_id FROM tokens WHERE token_hash = @hash AND expires_at > @now",
            ("@hash", tokenHash), ("@now", now.ToUnixTimeSeconds()));
        return await find.ExecuteScalarAsync(cancellationToken) is { } userId and not DBNull
            ? Convert.ToInt64(userId, System.Globalization.CultureInfo.InvariantCulture)
            : null;
    }

    public Task<CreditResult> CreditAsync(Credit credit, CancellationToken cancellationToken) =>
        mBatcher is { } batcher ? batcher.CreditAsync(credit) : CreditAloneAsync(credit, cancellationToken);

    private async Task<CreditResult> CreditAloneAsync(Credit credit, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var result = await ApplyCreditAsync(connection, transaction, credit, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    /// <summary>One credit inside a transaction that the caller commits: the row, then the user's total.</summary>
    internal async Task<CreditResult> ApplyCreditAsync(DbConnection connection, DbTransaction transaction, Credit credit,
        CancellationToken cancellationToken)
    {
        // The unique (user_id, credit_id) pair makes a redelivered credit insert nothing; credits without an
        // id (older clients) are all distinct, since NULLs never collide.
        var inserted = await ExecuteAsync(connection, transaction,
            """
            INSERT INTO credits (user_id, credit_id, money, ad_count, created_at)
            VALUES (@user_id, @credit_id, @money, @ad_count, @now)
            ON CONFLICT (user_id, credit_id) DO NOTHING
            """, cancellationToken,
            ("@user_id", credit.UserId), ("@credit_id", credit.CreditId), ("@money", dialect.MoneyValue(credit.Money)),
            ("@ad_count", credit.AdCount), ("@now", credit.Now.ToUnixTimeSeconds()));

        var balance = inserted == 1
            ? Command(connection, transaction,
                """
                UPDATE users SET total_money = total_money + @money, ad_count = ad_count + @ad_count
                WHERE user_id = @user_id
                RETURNING total_money
                """,
                ("@money", dialect.MoneyValue(credit.Money)), ("@ad_count", credit.AdCount), ("@user_id", credit.UserId))
            : Command(connection, transaction, "SELECT total_money FROM users WHERE user_id = @user_id",
                ("@user_id", credit.UserId));
        decimal total;
        await using (balance)
        {
            await using var reader = await balance.ExecuteReaderAsync(cancellationToken);
            if (!await reader.ReadAsync(cancellationToken))
            {
                throw new InvalidOperationException("A credit names a user that does not exist.");
            }
            total = dialect.ReadMoney(reader, 0);
        }

        return new CreditResult(total, inserted == 1);
    }

    /// <summary>Opens a connection for a batch of credits (the batcher's own).</summary>
    internal ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken) => dialect.OpenAsync(cancellationToken);

    public async Task RecordAdViewAsync(AdView view, CancellationToken cancellationToken)
    {
        using var gate = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await ExecuteAsync(connection, null,
            "INSERT INTO ad_views (user_id, ad_type, ad_location, created_at) VALUES (@user_id, @ad_type, @ad_location, @now)",
            cancellationToken,
            ("@user_id", view.UserId), ("@ad_type", view.AdType), ("@ad_location", view.AdLocation),
            ("@now", view.Now.ToUnixTimeSeconds()));
    }

    public async ValueTask DisposeAsync()
    {
        if (mBatcher != null) await mBatcher.DisposeAsync();
        await dialect.DisposeAsync();
    }

    /// <summary>The right to write, as the dialect gives it.</summary>
    internal ValueTask<IDisposable> EnterWriteAsync(CancellationToken cancellationToken) => dialect.EnterWriteAsync(cancellationToken);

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
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            if (value is null)
            {
                // Only optional texts are ever null; naming the type lets PostgreSQL bind it without a guess.
                parameter.DbType = DbType.String;
                parameter.Value = DBNull.Value;
            }
            else
            {
                parameter.Value = value;
            }
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
