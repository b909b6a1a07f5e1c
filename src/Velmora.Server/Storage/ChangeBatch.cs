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
        // A credit id counts once over every account: a device that changed its account must not book again what it sent before.
        var creditIds = credits.SelectMany(c => c.Order.Lines.Where(line => line.CreditId != null).Select(line => line.CreditId!))
            .Distinct(StringComparer.Ordinal).ToList();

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
        // What an account costs: its credits' pace, and the day's new accounts of each address (their rows
        // locked after the users', in the one order of their keys).
        var paceUsers = credits.Select(c => c.Order.UserId).Distinct().Order().ToList();
        var newAccounts = logins.Where(l => !l.IsRefused && l.Visit.NewAccountAddress != null)
            .Select(l => (Address: l.Visit.NewAccountAddress!, Day: l.Visit.LocalDay)).Distinct().Order().ToList();
        int paceRead = -1, addressRead = -1, existRead = -1;
        if (paceUsers.Count > 0)
        {
            paceRead = reads.Count;
            reads.Add(AccountLedger.ReadPace(paceUsers));
        }
        if (newAccounts.Count > 0)
        {
            reads.Add(AccountLedger.EnsureAddresses(newAccounts));
            addressRead = reads.Count;
            reads.Add(AccountLedger.ReadAddresses(newAccounts, dialect.LockRows));
            // After the address's lock: a device that another batch gave an account meanwhile makes none.
            existRead = reads.Count;
            reads.Add(AccountLedger.ReadDevices(logins.Where(l => l.Visit.NewAccountAddress != null)
                .Select(l => l.Visit.DeviceId).Distinct().Order(StringComparer.Ordinal).ToList()));
        }

        var fresh = new HashSet<string>(StringComparer.Ordinal);
        var balances = new Dictionary<long, decimal>();
        var counts = new Dictionary<(long, string), (long Credits, long Ads)>();
        var applied = new HashSet<string>(StringComparer.Ordinal);
        var pace = new Dictionary<long, (long CreatedAt, long Credits)>();
        var madeToday = new Dictionary<(string, string), long>();
        var known = new HashSet<string>(StringComparer.Ordinal);
        write.Run(reads, (index, reader) =>
        {
            if (index == paceRead)
                while (reader.Read()) pace[reader.GetInt64(0)] = (reader.GetInt64(1), reader.GetInt64(2));
            else if (index == addressRead)
                while (reader.Read()) madeToday[(reader.GetString(0), reader.GetString(1))] = reader.GetInt64(2);
            else if (index == existRead)
                while (reader.Read()) known.Add(reader.GetString(0));
            if (index == stampRead)
                while (reader.Read()) fresh.Add(reader.GetString(0));
            if (index == lockRead)
                while (reader.Read()) balances[reader.GetInt64(0)] = dialect.ReadMoney(reader, 1);
            else if (index == countRead)
                while (reader.Read()) counts[(reader.GetInt64(0), reader.GetString(1))] = (reader.GetInt64(2), reader.GetInt64(3));
            else if (index == idRead)
                while (reader.Read()) applied.Add(reader.GetString(0));
        });
        foreach (var (sign, change) in stampOwners)
        {
            if (!fresh.Contains(sign)) change.Refuse(new RequestReplayed());
        }
        var accountsMade = new Dictionary<(string, string), long>();
        foreach (var login in logins)
        {
            if (login.IsRefused || login.Visit.NewAccountAddress is not { } address) continue;
            // One account per device, however many of its first logins race.
            if (!known.Add(login.Visit.DeviceId)) continue;
            var key = (address, login.Visit.LocalDay);
            long made = madeToday.GetValueOrDefault(key);
            if (made >= rules.NewAccountsPerAddressPerDay)
            {
                login.Refuse(new NewAccountsExhausted());
                continue;
            }
            madeToday[key] = made + 1;
            accountsMade[key] = accountsMade.GetValueOrDefault(key) + 1;
        }

        // 2. Decisions, in the order the changes arrived.
        var newCredits = new List<(long UserId, CreditLine Line, long Now)>();
        var added = new Dictionary<long, (decimal Money, long Ads)>();
        var countsAdded = new Dictionary<(long, string), (long Credits, long Ads)>();
        var newViews = new List<AdView>();
        var paceAdded = new Dictionary<long, (long Credits, long Refusals)>();
        foreach (var change in changes)
        {
            if (change.IsRefused) continue;
            if (change is CreditChange credit) Decide(credit, balances, counts, applied, newCredits, added, countsAdded, pace, paceAdded);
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
        if (paceAdded.Count > 0)
        {
            writes.Add(AccountLedger.WritePace(paceAdded.OrderBy(pair => pair.Key)
                .Select(pair => (pair.Key, pace.GetValueOrDefault(pair.Key).Credits, pair.Value.Refusals)).ToList()));
        }
        if (accountsMade.Count > 0) writes.Add(AccountLedger.AddAddresses(accountsMade.OrderBy(pair => pair.Key).Select(pair => (pair.Key, pair.Value)).ToList()));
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
            if (visit.NewAccountAddress is { } origin) writes.Add(AccountLedger.RecordOrigin(visit.DeviceId, origin, visit.LocalDay));
        }
        write.Run(writes, (index, reader) =>
        {
            if (!loginReads.TryGetValue(index, out var login)) return;
            if (!reader.Read()) throw new InvalidOperationException("A login left no user.");
            login.SetResult(SqlGameStore.ReadUser(dialect, reader));
        });
    }

    private void Decide(CreditChange change, Dictionary<long, decimal> balances, Dictionary<(long, string), (long Credits, long Ads)> counts,
        HashSet<string> applied, List<(long, CreditLine, long)> newCredits, Dictionary<long, (decimal Money, long Ads)> added,
        Dictionary<(long, string), (long Credits, long Ads)> countsAdded, Dictionary<long, (long CreatedAt, long Credits)> pace,
        Dictionary<long, (long Credits, long Refusals)> paceAdded)
    {
        var order = change.Order;
        // A credit of a user that does not exist is inserted all the same: the key refuses it, and it fails alone.
        var balance = balances.GetValueOrDefault(order.UserId);
        var key = (order.UserId, order.Day);
        var today = Add(counts, key, (0, 0));
        var verdicts = new CreditVerdict[order.Lines.Count];
        bool stopped = false, paced = false;
        var account = pace.GetValueOrDefault(order.UserId);
        long allowance = rules.PaceAllowance(order.Now.ToUnixTimeSeconds() - account.CreatedAt);
        long paceRefused = 0;
        for (int i = 0; i < verdicts.Length; i++)
        {
            var line = order.Lines[i];
            bool money = line.Money > 0;
            if (line.CreditId is { } id && applied.Contains(id))
            {
                verdicts[i] = CreditVerdict.Repeat;
            }
            else if (paced)
            {
                // Behind a credit that waits for the pace, the rest of the request waits with it.
                verdicts[i] = CreditVerdict.PaceCeiling;
                paceRefused++;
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
            else if (money && account.Credits >= allowance)
            {
                // Faster than play makes credits: it waits (429) until the account is old enough.
                verdicts[i] = CreditVerdict.PaceCeiling;
                paced = true;
                paceRefused++;
            }
            else
            {
                verdicts[i] = CreditVerdict.Applied;
                balance += line.Money;
                today = money ? (today.Credits + 1, today.Ads) : (today.Credits, today.Ads + 1);
                if (money) account = (account.CreatedAt, account.Credits + 1);
                if (line.CreditId is { } newId) applied.Add(newId);
                newCredits.Add((order.UserId, line, order.Now.ToUnixTimeSeconds()));
                var sum = added.GetValueOrDefault(order.UserId);
                added[order.UserId] = (sum.Money + line.Money, sum.Ads + line.AdCount);
                Add(countsAdded, key, money ? (1, 0) : (0, 1));
            }
        }
        balances[order.UserId] = balance;
        counts[key] = today;
        if (pace.ContainsKey(order.UserId))
        {
            bool moved = account.Credits != pace[order.UserId].Credits;
            pace[order.UserId] = account;
            if (moved || paceRefused > 0)
            {
                var sum = paceAdded.GetValueOrDefault(order.UserId);
                paceAdded[order.UserId] = (sum.Credits, sum.Refusals + paceRefused);
            }
        }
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

    // By the unique index on the id alone (credits_once).
    private static Statement ReadCreditIds(List<string> ids)
    {
        var parameters = new List<(string, object?)>();
        var sql = "SELECT credit_id FROM credits WHERE credit_id IN " + InList("@c", ids, parameters);
        return new Statement(sql, [.. parameters]) { Returns = true };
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
