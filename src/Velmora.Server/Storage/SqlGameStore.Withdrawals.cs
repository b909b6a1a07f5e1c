/*
 * Moves money from a player's balance into a withdrawal and settles it. RequestWithdrawalAsync
 * subtracts the amount at once and adds an 'open' row; DecideWithdrawalAsync turns that row into
 * paid, or into refused with the amount given back. A decided row is not decided again, so
 * total_money already excludes open and paid amounts. The other queries open their own connection
 * instead of going through the writer, and withdrawal rows are read by ReadWithdrawals throughout.
 */
using System.Data.Common;

namespace Velmora.Server.Storage;

// Withdrawal requests: made and decided through the writer, so that the balance they hold moves in the
// same transaction as the request and with the credits of the same user (on PostgreSQL its row is locked).
internal sealed partial class SqlGameStore
{
    /// <summary>
    /// ReadWithdrawals takes these columns by position, so a change of order or a new column here
    /// must be matched there.
    /// </summary>
    private const string WithdrawalColumns = "withdrawal_id, user_id, request_id, amount, state, reason, created_at, decided_at";

    public Task<WithdrawalOutcome> RequestWithdrawalAsync(WithdrawalRequest request, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(write =>
        {
            // The stamp is used up in the same change as the withdrawal. RETURNING yields a row
            // only when the insert happened, so an empty reader means the pair was already stored,
            // and the exception stops the change before any money moves.
            if (request.Stamp is { } stamp)
            {
                bool fresh;
                using (var taken = Bind(write.Command(
                    "INSERT INTO seen_requests (expires_at, request_key) VALUES (@expires, @key) " +
                    "ON CONFLICT (expires_at, request_key) DO NOTHING RETURNING request_key"),
                    ("@expires", stamp.ExpiresAt), ("@key", stamp.Sign)).ExecuteReader())
                {
                    fresh = taken.Read();
                }
                if (!fresh) throw new RequestReplayed();
            }
            decimal balance;
            // The balance is read before the existing withdrawals on purpose: where LockRows
            // locks, a second request of the same user waits here, and then sees the first one's
            // open row and reduced balance.
            using (var user = Bind(write.Command("SELECT total_money FROM users WHERE user_id = @user_id" + dialect.LockRows),
                ("@user_id", request.UserId)).ExecuteReader())
            {
                if (!user.Read()) throw new InvalidOperationException("A withdrawal of a user that does not exist.");
                balance = dialect.ReadMoney(user, 0);
            }
            // One query answers two questions: whether this request id is already known, in
            // whatever state, and whether the user has an open withdrawal.
            var existing = ReadWithdrawals(write.Command(
                $"SELECT {WithdrawalColumns} FROM withdrawals WHERE user_id = @user_id AND (request_id = @request_id OR state = 'open')"),
                ("@user_id", request.UserId), ("@request_id", request.RequestId));
            // The same request sent again (its answer was lost) is answered as it stands now.
            if (existing.FirstOrDefault(w => w.RequestId == request.RequestId) is { } same) return new WithdrawalOutcome(same, balance, null);
            // The same id was ruled out above, so a row left here is an open withdrawal made under
            // another request id. This keeps a user to one open withdrawal at a time.
            if (existing.Count > 0) return new WithdrawalOutcome(null, balance, WithdrawalRefusal.AlreadyOpen);
            // The whole balance may be withdrawn: with 5.00 held, a request for 5.00 passes and
            // leaves 0, while 5.01 is refused.
            if (balance < request.Amount) return new WithdrawalOutcome(null, balance, WithdrawalRefusal.ShortBalance);

            long now = request.Now.ToUnixTimeSeconds();
            Bind(write.Command("UPDATE users SET total_money = total_money - @amount WHERE user_id = @user_id"),
                ("@amount", dialect.MoneyValue(request.Amount)), ("@user_id", request.UserId)).ExecuteNonQuery();
            Bind(write.Command("INSERT INTO withdrawals (user_id, request_id, amount, state, reason, created_at, decided_at) " +
                "VALUES (@user_id, @request_id, @amount, 'open', NULL, @now, NULL)"),
                ("@user_id", request.UserId), ("@request_id", request.RequestId), ("@amount", dialect.MoneyValue(request.Amount)),
                ("@now", now)).ExecuteNonQuery();
            // Read back because the database assigns withdrawal_id, and so that the caller gets
            // the row as stored, with its time in whole seconds.
            var made = ReadWithdrawals(write.Command($"SELECT {WithdrawalColumns} FROM withdrawals WHERE user_id = @user_id AND request_id = @request_id"),
                ("@user_id", request.UserId), ("@request_id", request.RequestId))[0];
            return new WithdrawalOutcome(made, balance - request.Amount, null);
        });

    public Task<Withdrawal?> DecideWithdrawalAsync(WithdrawalDecision decision, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(write =>
        {
            // Null covers both an unknown id and a withdrawal already decided; the caller can't
            // tell them apart from this result.
            var open = ReadWithdrawals(write.Command($"SELECT {WithdrawalColumns} FROM withdrawals WHERE withdrawal_id = @id AND state = 'open'"),
                ("@id", decision.WithdrawalId));
            if (open.Count == 0) return null;
            var withdrawal = open[0];
            // Its user's row first, as every change that moves a balance takes it.
            using (Bind(write.Command("SELECT total_money FROM users WHERE user_id = @user_id" + dialect.LockRows),
                ("@user_id", withdrawal.UserId)).ExecuteReader())
            {
            }
            // The state is tested again because the first read took no lock: another decision may
            // have landed while this one waited for the user's row. Zero rows changed then ends
            // the call before the amount could be given back twice.
            int changed = Bind(write.Command(
                "UPDATE withdrawals SET state = @state, reason = @reason, decided_at = @now WHERE withdrawal_id = @id AND state = 'open'"),
                ("@state", decision.Paid ? Withdrawal.Paid : Withdrawal.Refused), ("@reason", decision.Paid ? null : decision.Reason),
                ("@now", decision.Now.ToUnixTimeSeconds()), ("@id", decision.WithdrawalId)).ExecuteNonQuery();
            if (changed == 0) return null;
            // A paid amount left the balance when the request was made, so only a refusal touches
            // the balance here.
            if (!decision.Paid)
            {
                Bind(write.Command("UPDATE users SET total_money = total_money + @amount WHERE user_id = @user_id"),
                    ("@amount", dialect.MoneyValue(withdrawal.Amount)), ("@user_id", withdrawal.UserId)).ExecuteNonQuery();
            }
            // Built from the row read earlier rather than by another query; the time is cut to
            // whole seconds so that it equals what a later read gives.
            return withdrawal with
            {
                State = decision.Paid ? Withdrawal.Paid : Withdrawal.Refused,
                Reason = decision.Paid ? null : decision.Reason,
                DecidedAt = DateTimeOffset.FromUnixTimeSeconds(decision.Now.ToUnixTimeSeconds()),
            };
        });

    public async Task<(Withdrawal? Latest, decimal TotalMoney)> LatestWithdrawalAsync(long userId, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var command = Command(connection, null,
            $"SELECT {WithdrawalColumns} FROM withdrawals WHERE user_id = @user_id ORDER BY withdrawal_id DESC LIMIT 1");
        var latest = ReadWithdrawals(command, ("@user_id", userId));
        return (latest.FirstOrDefault(), await BalanceAsync(connection, userId, cancellationToken));
    }

    /// <summary>
    /// Oldest first; the id settles the order of requests made in the same second.
    /// </summary>
    public async Task<IReadOnlyList<Withdrawal>> OpenWithdrawalsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var command = Command(connection, null,
            $"SELECT {WithdrawalColumns} FROM withdrawals WHERE state = 'open' ORDER BY created_at, withdrawal_id");
        return ReadWithdrawals(command);
    }

    public async Task<IReadOnlyList<Withdrawal>> DecidedWithdrawalsAsync(int count, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var command = Command(connection, null,
            $"SELECT {WithdrawalColumns} FROM withdrawals WHERE state <> 'open' ORDER BY decided_at DESC, withdrawal_id DESC LIMIT @count");
        return ReadWithdrawals(command, ("@count", count));
    }

    public async Task<IReadOnlyList<Withdrawal>> WithdrawalsOfAsync(long userId, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var command = Command(connection, null,
            $"SELECT {WithdrawalColumns} FROM withdrawals WHERE user_id = @user_id ORDER BY withdrawal_id DESC");
        return ReadWithdrawals(command, ("@user_id", userId));
    }

    public async Task<(IReadOnlyList<(string Day, long Packets, decimal Money)> Days, decimal TotalMoney)> BalanceHistoryAsync(
        long userId, int days, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        // Midnight UTC of the earliest day shown, today included: with days = 7 on the 10th, it
        // goes back 6 days to the 4th.
        var first = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(1 - days);
        var rows = new Dictionary<long, (long Packets, decimal Money)>();
        // Integer division of Unix seconds by 86400 numbers the UTC days, so second 259205 falls
        // in day 3. Days without credits yield no row.
        await using (var read = Command(connection, null,
            "SELECT created_at / 86400, count(*), sum(money) FROM credits WHERE user_id = @user_id AND created_at >= @from AND money > 0 " +
            "GROUP BY created_at / 86400", ("@user_id", userId), ("@from", first.ToUnixTimeSeconds())))
        await using (var reader = await read.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                rows[Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)] =
                    (Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture), SumOfMoney(reader, 2));
            }
        }
        // Walks the days from today backwards, so the list is newest first and has exactly one
        // entry per day; a day missing from the rows gets 0 packets and 0 money.
        var history = Enumerable.Range(0, days).Select(i => first.AddDays(days - 1 - i)).Select(day =>
        {
            var (packets, money) = rows.GetValueOrDefault(day.ToUnixTimeSeconds() / 86400);
            return (day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), packets, money);
        }).ToArray();
        return (history, await BalanceAsync(connection, userId, cancellationToken));
    }

    /// <summary>
    /// Outside PostgreSQL the sum arrives as whole hundredths, so 1234 becomes 12.34; the decimal
    /// divisor keeps the fraction that integer division would drop.
    /// </summary>
    private decimal SumOfMoney(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? 0m
        : IsPostgresDialect ? reader.GetDecimal(ordinal)
        : Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture) / 100m;

    /// <summary>
    /// A user without a row has a balance of 0 here, whereas RequestWithdrawalAsync throws for one.
    /// </summary>
    private async Task<decimal> BalanceAsync(DbConnection connection, long userId, CancellationToken cancellationToken)
    {
        await using var read = Command(connection, null, "SELECT total_money FROM users WHERE user_id = @user_id", ("@user_id", userId));
        await using var reader = await read.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? dialect.ReadMoney(reader, 0) : 0m;
    }

    /// <summary>
    /// Reads all rows into a list and closes the reader before returning, so the caller can run its
    /// next command on the same connection. A null reason or decided_at stays null, as in an open
    /// withdrawal.
    /// </summary>
    private List<Withdrawal> ReadWithdrawals(DbCommand command, params (string Name, object? Value)[] parameters)
    {
        var list = new List<Withdrawal>();
        using var reader = Bind(command, parameters).ExecuteReader();
        while (reader.Read())
        {
            list.Add(new Withdrawal(
                reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), dialect.ReadMoney(reader, 3), reader.GetString(4),
                reader.IsDBNull(5) ? null : reader.GetString(5), DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(6)),
                reader.IsDBNull(7) ? null : DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(7))));
        }
        return list;
    }
}
