using System.Data.Common;
using System.Text;

namespace Velmora.Server.Storage;

/// <summary>
/// Makes the logins, credits and advert views of one shared commit in as few statements as the database
/// allows, the same on both stores:
/// <list type="number">
/// <item>Reads, sent together: the batch's signed header pairs are inserted (a pair already there is a
/// replay), its users' rows are locked in the order of their ids (every batch takes its locks in that
/// one order, so two writers cannot deadlock over them), and their daily counts and the credit ids
/// already applied are read.</item>
/// <item>Each credit is decided in the order of the batch and, within a request, of its lines: a repeat
/// changes nothing, a ceiling reached stops the rest of the request, more money than the red-packet
/// table gives at the balance the earlier credits left is refused, anything else is applied.</item>
/// <item>Writes, sent together: one insert of all the credits, one update per user, one upsert of the
/// daily counts, one insert of the advert views, and three statements per login (the user, its login day, its token).</item>
/// </list>
/// Only rows of locked users are written, so the writes wait for no other writer.
/// </summary>
internal sealed class ChangeBatch(SqlDialect dialect, CreditRules rules)
{
    private const string UserColumns = SqlGameStore.UserColumns;

    public void Apply(WriteContext write, List<IStoreChange> changes)
    {
        var logins = changes.OfType<LoginChange>().ToList();
        var credits = changes.OfType<CreditChange>().ToList();
        var ads = changes.OfType<AdChange>().ToList();
        var userIds = credits.Select(c => c.Order.UserId).Concat(ads.Select(a => a.View.UserId)).Distinct().Order().ToList();
        var days = credits.Select(c => c.Order.Day).Concat(ads.Select(a => a.View.Day)).Distinct().ToList();
        var creditIds = credits.SelectMany(c => c.Order.Lines.Where(line => line.CreditId != null).Select(line => (c.Order.UserId, line.CreditId!)))
            .Distinct().ToList();

        // 1. Reads and locks.
        var stampOwners = new Dictionary<string, IStoreChange>(StringComparer.Ordinal);
        foreach (var change in changes)
        {
            if (change.Stamp is not { } stamp) continue;
            // The same pair twice in one batch: the first one holds it.
            if (!stampOwners.TryAdd(stamp.Sign, change)) change.Refuse(new RequestReplayed());
        }
        var reads = new List<Statement>();
        int stampRead = -1, lockRead = -1, countRead = -1, idRead = -1;
        if (stampOwners.Count > 0)
        {
            stampRead = reads.Count;
            reads.Add(InsertStamps(stampOwners.Values.Select(c => c.Stamp!).OrderBy(s => s.ExpiresAt).ThenBy(s => s.Sign, StringComparer.Ordinal).ToList()));
        }
        if (userIds.Count > 0 || logins.Count > 0)
        {
            lockRead = reads.Count;
            reads.Add(LockUsers(userIds, logins.Select(l => l.Visit.DeviceId).Distinct().Order(StringComparer.Ordinal).ToList()));
        }
        if (userIds.Count > 0)
        {
            // In a statement of its own, after the locks: on PostgreSQL each statement reads what was
            // committed when it began, so the counts are those of the last batch that held the same rows (a
            // join in the locking statement would read the counts as they were before it waited).
            countRead = reads.Count;
            reads.Add(ReadCounts(userIds, days));
        }
        if (creditIds.Count > 0)
        {
            idRead = reads.Count;
            reads.Add(ReadCreditIds(creditIds));
        }

        var fresh = new HashSet<string>(StringComparer.Ordinal);
        var balances = new Dictionary<long, decimal>();
        var counts = new Dictionary<(long, string), (long Credits, long Ads)>();
        var applied = new HashSet<(long, string)>();
        write.Run(reads, (index, reader) =>
        {
            if (index == stampRead)
                while (reader.Read()) fresh.Add(reader.GetString(0));
            else if (index == lockRead)
                while (reader.Read()) balances[reader.GetInt64(0)] = dialect.ReadMoney(reader, 1);
            else if (index == countRead)
                while (reader.Read()) counts[(reader.GetInt64(0), reader.GetString(1))] = (reader.GetInt64(2), reader.GetInt64(3));
            else if (index == idRead)
                while (reader.Read()) applied.Add((reader.GetInt64(0), reader.GetString(1)));
        });
        foreach (var (sign, change) in stampOwners)
        {
            if (!fresh.Contains(sign)) change.Refuse(new RequestReplayed());
        }

        // 2. Decisions, in the order the changes arrived.
        var newCredits = new List<(long UserId, CreditLine Line, long Now)>();
        var added = new Dictionary<long, (decimal Money, long Ads)>();
        var countsAdded = new Dictionary<(long, string), (long Credits, long Ads)>();
        var newViews = new List<AdView>();
        foreach (var change in changes)
        {
            if (change.IsRefused) continue;
            if (change is CreditChange credit) Decide(credit, balances, counts, applied, newCredits, added, countsAdded);
            else if (change is AdChange ad)
            {
                var key = (ad.View.UserId, ad.View.Day);
                var today = Add(counts, key, (0, 0));
                bool allowed = today.Ads < rules.MaxAdReportsPerDay;
                if (allowed)
                {
                    counts[key] = (today.Credits, today.Ads + 1);
                    Add(countsAdded, key, (0, 1));
                    newViews.Add(ad.View);
                }
                ad.SetResult(allowed);
            }
        }

        // 3. Writes.
        var writes = new List<Statement>();
        if (newCredits.Count > 0) writes.Add(InsertCredits(newCredits));
        foreach (var (userId, (money, adCount)) in added.OrderBy(pair => pair.Key))
        {
            writes.Add(new Statement(
                "UPDATE users SET total_money = total_money + @money, ad_count = ad_count + @ad_count WHERE user_id = @user_id",
                ("@money", dialect.MoneyValue(money)), ("@ad_count", adCount), ("@user_id", userId)));
        }
        if (countsAdded.Count > 0) writes.Add(UpsertCounts(countsAdded));
        if (newViews.Count > 0) writes.Add(InsertViews(newViews));
        var loginReads = new Dictionary<int, LoginChange>();
        foreach (var login in logins.Where(l => !l.IsRefused).OrderBy(l => l.Visit.DeviceId, StringComparer.Ordinal))
        {
            var visit = login.Visit;
            var parameters = SqlGameStore.LoginParameters(visit);
            if (dialect.ReturnsRowsCheaply)
            {
                loginReads[writes.Count] = login;
                writes.Add(new Statement(SqlGameStore.UpsertUser + " RETURNING " + UserColumns, parameters) { Returns = true });
            }
            else
            {
                writes.Add(new Statement(SqlGameStore.UpsertUser, parameters));
                loginReads[writes.Count] = login;
                writes.Add(new Statement("SELECT " + UserColumns + " FROM users WHERE device_id = @device_id",
                    ("@device_id", visit.DeviceId)) { Returns = true });
            }
            // The day counts as one of the user's active days, whether or not it sends events.
            writes.Add(new Statement(
                "INSERT INTO login_days (user_id, day) SELECT user_id, @day FROM users WHERE device_id = @device_id " +
                "ON CONFLICT (user_id, day) DO NOTHING", ("@day", visit.LocalDay), ("@device_id", visit.DeviceId)));
            // One live token per device, whatever races: the user's row of tokens is replaced, never added to.
            writes.Add(new Statement(
                "INSERT INTO tokens (token_hash, user_id, expires_at) SELECT @hash, user_id, @expires FROM users WHERE device_id = @device_id " +
                "ON CONFLICT (user_id) DO UPDATE SET token_hash = excluded.token_hash, expires_at = excluded.expires_at",
                ("@hash", visit.TokenHash), ("@expires", visit.TokenExpiry.ToUnixTimeSeconds()), ("@device_id", visit.DeviceId)));
        }
        write.Run(writes, (index, reader) =>
        {
            if (!loginReads.TryGetValue(index, out var login)) return;
            if (!reader.Read()) throw new InvalidOperationException("A login left no user.");
            login.SetResult(SqlGameStore.ReadUser(dialect, reader));
        });
    }

    private void Decide(CreditChange change, Dictionary<long, decimal> balances, Dictionary<(long, string), (long Credits, long Ads)> counts,
        HashSet<(long, string)> applied, List<(long, CreditLine, long)> newCredits, Dictionary<long, (decimal Money, long Ads)> added,
        Dictionary<(long, string), (long Credits, long Ads)> countsAdded)
    {
        var order = change.Order;
        // A credit of a user that does not exist is inserted all the same: the key refuses it, and it fails alone.
        var balance = balances.GetValueOrDefault(order.UserId);
        var key = (order.UserId, order.Day);
        var today = Add(counts, key, (0, 0));
        var verdicts = new CreditVerdict[order.Lines.Count];
        bool stopped = false;
        for (int i = 0; i < verdicts.Length; i++)
        {
            var line = order.Lines[i];
            bool money = line.Money > 0;
            if (line.CreditId is { } id && applied.Contains((order.UserId, id)))
            {
                verdicts[i] = CreditVerdict.Repeat;
            }
            else if (stopped)
            {
                verdicts[i] = CreditVerdict.NotTried;
            }
            else if (money ? today.Credits >= rules.MaxCreditsPerDay : today.Ads >= rules.MaxAdReportsPerDay)
            {
                // The credits of a user are applied in their order: the rest waits for the next day too.
                verdicts[i] = CreditVerdict.DailyCeiling;
                stopped = true;
            }
            else if (money && rules.Table is { } table && line.Money > table.RewardAt(balance))
            {
                verdicts[i] = CreditVerdict.OverTable;
            }
            else
            {
                verdicts[i] = CreditVerdict.Applied;
                balance += line.Money;
                today = money ? (today.Credits + 1, today.Ads) : (today.Credits, today.Ads + 1);
                if (line.CreditId is { } newId) applied.Add((order.UserId, newId));
                newCredits.Add((order.UserId, line, order.Now.ToUnixTimeSeconds()));
                var sum = added.GetValueOrDefault(order.UserId);
                added[order.UserId] = (sum.Money + line.Money, sum.Ads + line.AdCount);
                Add(countsAdded, key, money ? (1, 0) : (0, 1));
            }
        }
        balances[order.UserId] = balance;
        counts[key] = today;
        change.SetResult(new CreditOutcome(verdicts, balance));
    }

    private static (long Credits, long Ads) Add(Dictionary<(long, string), (long Credits, long Ads)> counts, (long, string) key,
        (long Credits, long Ads) more)
    {
        var now = counts.GetValueOrDefault(key);
        var sum = (now.Credits + more.Credits, now.Ads + more.Ads);
        counts[key] = sum;
        return sum;
    }

    private static Statement InsertStamps(List<RequestStamp> stamps) =>
        MultiRow("INSERT INTO seen_requests (expires_at, request_key)", stamps, stamp => [stamp.ExpiresAt, stamp.Sign],
            " ON CONFLICT (expires_at, request_key) DO NOTHING RETURNING request_key") with { Returns = true };

    private Statement LockUsers(List<long> userIds, List<string> devices)
    {
        var parameters = new List<(string, object?)>();
        var where = new List<string>();
        if (userIds.Count > 0) where.Add("user_id IN " + InList("@u", userIds.Cast<object?>(), parameters));
        if (devices.Count > 0) where.Add("device_id IN " + InList("@d", devices, parameters));
        return new Statement(
            "SELECT user_id, total_money FROM users WHERE " + string.Join(" OR ", where) + " ORDER BY user_id" + dialect.LockRows,
            [.. parameters]) { Returns = true };
    }

    private static Statement ReadCounts(List<long> userIds, List<string> days)
    {
        var parameters = new List<(string, object?)>();
        var sql = "SELECT user_id, day, money_credits, ad_reports FROM daily_counts WHERE user_id IN " +
            InList("@u", userIds.Cast<object?>(), parameters) + " AND day IN " + InList("@day", days, parameters);
        return new Statement(sql, [.. parameters]) { Returns = true };
    }

    // By pairs: IN lists of users and of ids would probe every user with every id.
    private static Statement ReadCreditIds(List<(long UserId, string CreditId)> pairs)
    {
        var parameters = new List<(string, object?)>();
        var rows = new StringBuilder();
        for (int i = 0; i < pairs.Count; i++)
        {
            if (i > 0) rows.Append(", ");
            rows.Append($"(@u{i}, @c{i})");
            parameters.Add(($"@u{i}", pairs[i].UserId));
            parameters.Add(($"@c{i}", pairs[i].CreditId));
        }
        return new Statement("SELECT user_id, credit_id FROM credits WHERE (user_id, credit_id) IN (VALUES " + rows + ")",
            [.. parameters]) { Returns = true };
    }

    private Statement InsertCredits(List<(long UserId, CreditLine Line, long Now)> credits) =>
        MultiRow("INSERT INTO credits (user_id, credit_id, money, ad_count, created_at)", credits,
            credit => [credit.UserId, credit.Line.CreditId, dialect.MoneyValue(credit.Line.Money), credit.Line.AdCount, credit.Now]);

    private static Statement UpsertCounts(Dictionary<(long, string), (long Credits, long Ads)> counts) =>
        MultiRow("INSERT INTO daily_counts (user_id, day, money_credits, ad_reports)", counts.OrderBy(pair => pair.Key.Item1).ToList(),
            pair => [pair.Key.Item1, pair.Key.Item2, pair.Value.Credits, pair.Value.Ads],
            " ON CONFLICT (user_id, day) DO UPDATE SET money_credits = daily_counts.money_credits + excluded.money_credits, " +
            "ad_reports = daily_counts.ad_reports + excluded.ad_reports");

    private static Statement InsertViews(List<AdView> views) =>
        MultiRow("INSERT INTO ad_views (user_id, ad_type, ad_location, created_at)", views,
            view => [view.UserId, view.AdType, view.AdLocation, view.Now.ToUnixTimeSeconds()]);

    /// <summary>One insert of many rows: "HEAD VALUES (@r0_0, @r0_1), (@r1_0, @r1_1) TAIL", every value a parameter.</summary>
    private static Statement MultiRow<T>(string head, IReadOnlyList<T> rows, Func<T, object?[]> values, string tail = "")
    {
        var sql = new StringBuilder(head).Append(" VALUES ");
        var parameters = new List<(string, object?)>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0) sql.Append(", ");
            var row = values(rows[i]);
            sql.Append('(');
            for (int j = 0; j < row.Length; j++)
            {
                var name = $"@r{i}_{j}";
                if (j > 0) sql.Append(", ");
                sql.Append(name);
                parameters.Add((name, row[j]));
            }
            sql.Append(')');
        }
        return new Statement(sql.Append(tail).ToString(), [.. parameters]);
    }

    /// <summary>
    /// "(@p_0, @p_1, ...)" with the values added as parameters; the list is filled up to a power of two
    /// with its last value, so that a writer prepares few shapes of each statement.
    /// </summary>
    private static string InList(string prefix, IEnumerable<object?> values, List<(string, object?)> parameters)
    {
        var list = values.ToList();
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, list.Count));
        var names = new string[size];
        for (int i = 0; i < size; i++)
        {
            names[i] = prefix + "_" + i;
            parameters.Add((names[i], list.Count == 0 ? null : list[Math.Min(i, list.Count - 1)]));
        }
        return "(" + string.Join(", ", names) + ")";
    }
}
