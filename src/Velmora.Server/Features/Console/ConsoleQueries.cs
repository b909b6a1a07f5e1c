using System.Data.Common;
using System.Text;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>
/// One query per chart, each over the range's days. The events and the credits are read through their
/// per-day sums (<see cref="ConsoleRollup"/>), brought up to date first; users keep Unix seconds, so their
/// days are ranges of seconds worked out here in the server's time zone and passed in as a small table of
/// days. Every statement is parameterised.
/// </summary>
internal sealed class ConsoleQueries(ConsoleDatabase database, ConsoleRollup rollup)
{
    /// <summary>The withdrawal mark of the red-packet panel, in yuan.</summary>
    public const decimal WithdrawalMark = 100m;

    /// <summary>How close to the mark counts as near it.</summary>
    public const decimal NearMark = 10m;

    private static readonly decimal[] BucketEdges = [0m, 1m, 5m, 10m, 20m, 50m, 90m, 100m];

    /// <summary>Every chart's numbers, one query after another on one connection.</summary>
    public async Task<ConsoleSummary> SummaryAsync(ConsoleDays range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await rollup.EnsureAsync(connection, range, cancellationToken);
        var newUsers = await NewUsersByDayAsync(connection, range, cancellationToken);
        var sums = await DaySumsAsync(connection, range, cancellationToken);
        long activeInRange = await ActiveUsersAsync(connection, range, cancellationToken);
        var events = await EventsByDayAsync(connection, range, cancellationToken);
        var credits = await CreditsByDayAsync(connection, range, cancellationToken);
        var retention = await RetentionAsync(connection, range, cancellationToken, newUsers);
        var funnel = await FunnelAsync(connection, range, cancellationToken);
        var locations = await AdLocationsAsync(connection, range, cancellationToken);
        var balances = await BalancesAsync(connection, cancellationToken);
        var refusals = await RefusalsAsync(connection, range, cancellationToken);
        var books = await BooksAsync(connection, range, cancellationToken);

        long Count(string day, string name) => events.TryGetValue((day, name), out var count) ? count : 0;
        var days = range.Days.Select(ConsoleDays.Text).Select(day =>
        {
            var sum = sums.GetValueOrDefault(day);
            return new DayNumbers(
                day,
                newUsers.GetValueOrDefault(day),
                sum.Users,
                Count(day, ConsoleEvents.RewardedShow),
                Count(day, ConsoleEvents.InterstitialShow),
                Count(day, ConsoleEvents.NativeShow),
                credits.TryGetValue(day, out var credit) ? credit.Packets : 0,
                credits.TryGetValue(day, out credit) ? credit.Money : 0m,
                sum.Revenue,
                books.PaidByDay.GetValueOrDefault(day),
                sum.Users == 0 ? 0m : Math.Round(sum.Revenue / sum.Users, 6));
        }).ToArray();
        var byName = events.GroupBy(pair => pair.Key.Name, StringComparer.Ordinal)
            .OrderBy(group => group.Key, StringComparer.Ordinal)
            .ToDictionary(group => group.Key, group => group.Sum(pair => pair.Value), StringComparer.Ordinal);
        return new ConsoleSummary(
            ConsoleDays.Text(range.From), ConsoleDays.Text(range.To), ConsoleDays.Text(range.Today), range.Zone.Id,
            days.Sum(day => day.NewUsers), activeInRange, byName, days, retention, funnel, locations, balances, refusals,
            MoneyText.Format(books.Owed), MoneyText.Format(books.Held), MoneyText.Format(books.Paid));
    }

    /// <summary>
    /// The money the server owes (every balance), holds (open withdrawals) and has seen paid (by an
    /// operator, outside the game), and the payouts per day of the decision.
    /// </summary>
    public async Task<(decimal Owed, decimal Held, decimal Paid, Dictionary<string, decimal> PaidByDay)> BooksAsync(
        DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        decimal owed = (await ConsoleSql.ReadAsync(connection, new Statement("SELECT coalesce(sum(total_money), 0) FROM users"),
            r => database.ReadMoney(r, 0), cancellationToken))[0];
        var states = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT state, coalesce(sum(amount), 0) FROM withdrawals WHERE state IN ('open', 'paid') GROUP BY state"),
                r => (r.GetString(0), database.ReadMoney(r, 1)), cancellationToken))
            .ToDictionary(row => row.Item1, row => row.Item2, StringComparer.Ordinal);
        var days = DaysTable(range);
        var paid = (await ConsoleSql.ReadAsync(connection, new Statement(days.Sql +
                " SELECT days.day, (SELECT coalesce(sum(amount), 0) FROM withdrawals WHERE state = 'paid' " +
                "AND decided_at >= days.start_at AND decided_at < days.end_at) FROM days", days.Parameters),
                r => (r.GetString(0), database.ReadMoney(r, 1)), cancellationToken))
            .Where(row => row.Item2 != 0).ToDictionary(row => row.Item1, row => row.Item2, StringComparer.Ordinal);
        return (owed, states.GetValueOrDefault("open"), states.GetValueOrDefault("paid"), paid);
    }

    /// <summary>Each summed day's active users (an event or a login) and advert revenue.</summary>
    public async Task<Dictionary<string, (long Users, decimal Revenue)>> DaySumsAsync(DbConnection connection, ConsoleDays range,
        CancellationToken cancellationToken)
    {
        var rows = await ConsoleSql.ReadAsync(connection, new Statement(
            "SELECT day, users, revenue FROM console_day_sums WHERE day >= @from AND day <= @to", Ends(range)),
            r => (r.GetString(0), r.GetInt64(1), decimal.Parse(r.GetString(2), System.Globalization.CultureInfo.InvariantCulture)),
            cancellationToken);
        return rows.ToDictionary(row => row.Item1, row => (row.Item2, row.Item3), StringComparer.Ordinal);
    }

    /// <summary>Users created on each day of the range.</summary>
    public async Task<Dictionary<string, long>> NewUsersByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var days = DaysTable(range);
        var sql = days.Sql +
            " SELECT days.day, (SELECT count(*) FROM users WHERE create_time >= days.start_at AND create_time < days.end_at) FROM days";
        var rows = await ConsoleSql.ReadAsync(connection, new Statement(sql, days.Parameters), r => (r.GetString(0), r.GetInt64(1)), cancellationToken);
        return rows.ToDictionary(row => row.Item1, row => row.Item2);
    }

    /// <summary>The users with at least one event or login on each day.</summary>
    public async Task<Dictionary<string, long>> ActiveUsersByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken) =>
        (await DaySumsAsync(connection, range, cancellationToken)).ToDictionary(pair => pair.Key, pair => pair.Value.Users);

    /// <summary>The users with at least one event in the range: a day's bit set in one of the range's periods.</summary>
    public async Task<long> ActiveUsersAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var periods = range.ActivityBits();
        var any = string.Join(" OR ", periods.Select((_, i) => $"(period = @p{i} AND (bits & @m{i}) <> 0)"));
        var sql = periods.Count == 1
            ? $"SELECT count(*) FROM console_user_days WHERE {any}"
            : $"SELECT count(*) FROM (SELECT user_id FROM console_user_days WHERE {any} GROUP BY user_id) AS active";
        var rows = await ConsoleSql.ReadAsync(connection, new Statement(sql,
            [.. periods.SelectMany((period, i) => new (string, object?)[] { ($"@p{i}", period.Period), ($"@m{i}", period.Bits) })]),
            r => r.GetInt64(0), cancellationToken);
        return rows[0];
    }

    /// <summary>Events of each name on each day.</summary>
    public async Task<Dictionary<(string Day, string Name), long>> EventsByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var rows = await ConsoleSql.ReadAsync(connection, new Statement(
            "SELECT day, name, sum(events) FROM console_day_events WHERE day >= @from AND day <= @to GROUP BY day, name", Ends(range)),
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), cancellationToken);
        return rows.ToDictionary(row => (row.Item1, row.Item2), row => row.Item3);
    }

    /// <summary>Red packets credited (rows of the credits table with money; one of 0 is an advert report) and their money, on each day.</summary>
    public async Task<Dictionary<string, (long Packets, decimal Money)>> CreditsByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var rows = await ConsoleSql.ReadAsync(connection, new Statement(
            "SELECT day, packets, money FROM console_day_credits WHERE day >= @from AND day <= @to", Ends(range)),
            r => (r.GetString(0), r.GetInt64(1), database.ReadMoney(r, 2)), cancellationToken);
        return rows.ToDictionary(row => row.Item1, row => (row.Item2, row.Item3));
    }

    /// <summary>
    /// For the users created on each day: how many had an event or a login 1, 3, 7, 14 and 30 days later
    /// (counted when that later day was summed). A later day after today has no count yet.
    /// </summary>
    public async Task<IReadOnlyList<CohortRetention>> RetentionAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken,
        Dictionary<string, long>? newUsers = null)
    {
        var cohorts = newUsers ?? await NewUsersByDayAsync(connection, range, cancellationToken);
        var later = range.WithLaterDays(ConsoleRollup.Returns[^1]);
        var back = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT day, back1, back3, back7, back14, back30 FROM console_day_sums WHERE day >= @from AND day <= @to", Ends(later)),
                r => (Day: r.GetString(0), Counts: new[] { r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5) }),
                cancellationToken))
            .ToDictionary(row => row.Day, row => row.Counts, StringComparer.Ordinal);
        long? Back(DateOnly day, int which)
        {
            var returned = day.AddDays(ConsoleRollup.Returns[which]);
            return returned > range.Today ? null : back.TryGetValue(ConsoleDays.Text(returned), out var row) ? row[which] : 0;
        }
        return range.Days.Select(day => new CohortRetention(ConsoleDays.Text(day), cohorts.GetValueOrDefault(ConsoleDays.Text(day)),
            Back(day, 0), Back(day, 1), Back(day, 2), Back(day, 3), Back(day, 4))).ToArray();
    }

    /// <summary>
    /// The first-session funnel of the users whose first "Reg" falls in the range: the steps each reached on
    /// that day, counted only when every earlier step was reached too.
    /// </summary>
    public async Task<IReadOnlyList<FunnelStep>> FunnelAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        // Step k is bit k-1 of the day's steps (ConsoleRollup); reaching it and all before is all k low bits set.
        var reached = string.Join(", ", Enumerable.Range(1, ConsoleEvents.Funnel.Count - 1).Select(k =>
            $"coalesce(sum(CASE WHEN (steps & {(1 << k) - 1}) = {(1 << k) - 1} THEN 1 ELSE 0 END), 0)"));
        var counts = await ConsoleSql.ReadAsync(connection, new Statement(
            $"SELECT count(*), {reached} FROM console_first_sessions WHERE day >= @from AND day <= @to", Ends(range)),
            r => Enumerable.Range(0, ConsoleEvents.Funnel.Count).Select(r.GetInt64).ToArray(), cancellationToken);
        return ConsoleEvents.Funnel.Select((step, i) => new FunnelStep(step, counts[0][i])).ToArray();
    }

    /// <summary>Advert shows by kind and by the place in the game the event names (rewarded adverts name one).</summary>
    public async Task<IReadOnlyList<AdLocationShows>> AdLocationsAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var sql = "SELECT name, location, sum(events) FROM console_day_events " +
            "WHERE day >= @from AND day <= @to AND name IN (@rv, @inter, @native) GROUP BY name, location";
        (string, object?)[] parameters = [.. Ends(range), ("@rv", ConsoleEvents.RewardedShow),
            ("@inter", ConsoleEvents.InterstitialShow), ("@native", ConsoleEvents.NativeShow)];
        var kinds = ConsoleEvents.AdShows.ToDictionary(show => show.Event, show => show.Kind, StringComparer.Ordinal);
        var rows = await ConsoleSql.ReadAsync(connection, new Statement(sql, parameters),
            r => new AdLocationShows(kinds[r.GetString(0)], r.GetString(1), r.GetInt64(2)), cancellationToken);
        return rows.OrderBy(row => row.Kind, StringComparer.Ordinal).ThenByDescending(row => row.Shows)
            .ThenBy(row => row.Location, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every user's balance today, whatever the range: buckets, and the users near the withdrawal mark.</summary>
    public async Task<BalanceSpread> BalancesAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        var cases = new StringBuilder("CASE");
        for (int i = 1; i < BucketEdges.Length; i++) cases.Append($" WHEN total_money < @edge{i} THEN {i - 1}");
        cases.Append($" ELSE {BucketEdges.Length - 1} END");
        var sql = $"SELECT {cases} AS bucket, count(*) FROM users GROUP BY {cases}";
        var parameters = Enumerable.Range(1, BucketEdges.Length - 1)
            .Select(i => ($"@edge{i}", (object?)database.MoneyValue(BucketEdges[i]))).ToArray();
        var rows = await ConsoleSql.ReadAsync(connection, new Statement(sql, parameters), r => (r.GetInt32(0), r.GetInt64(1)), cancellationToken);
        var counts = rows.ToDictionary(row => row.Item1, row => row.Item2);
        var buckets = BucketEdges.Select((edge, i) => new BalanceBucket(edge,
            i + 1 < BucketEdges.Length ? BucketEdges[i + 1] : null, counts.GetValueOrDefault(i))).ToArray();
        return new BalanceSpread(
            buckets.Sum(bucket => bucket.Users), WithdrawalMark,
            buckets.Where(bucket => bucket.From >= WithdrawalMark - NearMark && bucket.To <= WithdrawalMark).Sum(bucket => bucket.Users),
            buckets.Where(bucket => bucket.From >= WithdrawalMark).Sum(bucket => bucket.Users),
            buckets);
    }

    /// <summary>The server's refusals of each kind on each day, as the refusal counter stored them.</summary>
    public async Task<IReadOnlyList<RefusalCount>> RefusalsAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken) =>
        await ConsoleSql.ReadAsync(connection, new Statement(
            "SELECT day, kind, count FROM refusals WHERE day >= @from AND day <= @to ORDER BY day, kind", Ends(range)),
            r => new RefusalCount(r.GetString(0), r.GetString(1), r.GetInt64(2)), cancellationToken);

    private static (string, object?)[] Ends(ConsoleDays range) =>
        [("@from", ConsoleDays.Text(range.From)), ("@to", ConsoleDays.Text(range.To))];

    /// <summary>The range's days as a table: each day's text, its first second and the next day's.</summary>
    private static Statement DaysTable(ConsoleDays range)
    {
        var rows = new List<string>();
        var parameters = new List<(string, object?)>();
        for (int i = 0; i < range.Days.Count; i++)
        {
            var day = range.Days[i];
            parameters.AddRange([($"@d{i}", ConsoleDays.Text(day)), ($"@s{i}", range.StartSeconds(day)),
                ($"@e{i}", range.StartSeconds(day.AddDays(1)))]);
            rows.Add($"(@d{i}, @s{i}, @e{i})");
        }
        return new Statement($"WITH days (day, start_at, end_at) AS (VALUES {string.Join(", ", rows)})", [.. parameters]);
    }
}
