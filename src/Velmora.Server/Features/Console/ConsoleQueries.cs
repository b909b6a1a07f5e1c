using System.Data.Common;
using System.Text;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>
/// One query per chart, each over the range's days. Users and credits keep Unix seconds, so their days are
/// ranges of seconds worked out here in the server's time zone and passed in as a small table of days;
/// events and refusals carry their day already. Every statement is parameterised.
/// </summary>
internal sealed class ConsoleQueries(ConsoleDatabase database)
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
        var newUsers = await NewUsersByDayAsync(connection, range, cancellationToken);
        var active = await ActiveUsersByDayAsync(connection, range, cancellationToken);
        long activeInRange = await ActiveUsersAsync(connection, range, cancellationToken);
        var events = await EventsByDayAsync(connection, range, cancellationToken);
        var credits = await CreditsByDayAsync(connection, range, cancellationToken);
        var retention = await RetentionAsync(connection, range, cancellationToken);
        var funnel = await FunnelAsync(connection, range, cancellationToken);
        var locations = await AdLocationsAsync(connection, range, cancellationToken);
        var balances = await BalancesAsync(connection, cancellationToken);
        var refusals = await RefusalsAsync(connection, range, cancellationToken);

        long Count(string day, string name) => events.TryGetValue((day, name), out var count) ? count : 0;
        var days = range.Days.Select(ConsoleDays.Text).Select(day => new DayNumbers(
            day,
            newUsers.GetValueOrDefault(day),
            active.GetValueOrDefault(day),
            Count(day, ConsoleEvents.RewardedShow),
            Count(day, ConsoleEvents.InterstitialShow),
            Count(day, ConsoleEvents.NativeShow),
            credits.TryGetValue(day, out var credit) ? credit.Packets : 0,
            credits.TryGetValue(day, out credit) ? credit.Money : 0m)).ToArray();
        var byName = events.GroupBy(pair => pair.Key.Name, StringComparer.Ordinal)
            .OrderBy(group => group.Key, StringComparer.Ordinal)
            .ToDictionary(group => group.Key, group => group.Sum(pair => pair.Value), StringComparer.Ordinal);
        return new ConsoleSummary(
            ConsoleDays.Text(range.From), ConsoleDays.Text(range.To), ConsoleDays.Text(range.Today), range.Zone.Id,
            days.Sum(day => day.NewUsers), activeInRange, byName, days, retention, funnel, locations, balances, refusals);
    }

    /// <summary>Users created on each day of the range.</summary>
    public async Task<Dictionary<string, long>> NewUsersByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var days = DaysTable(range, later: false);
        var sql = days.Sql +
            " SELECT days.day, (SELECT count(*) FROM users WHERE create_time >= days.start_at AND create_time < days.end_at) FROM days";
        var rows = await ReadAsync(connection, new Statement(sql, days.Parameters), r => (r.GetString(0), r.GetInt64(1)), cancellationToken);
        return rows.ToDictionary(row => row.Item1, row => row.Item2);
    }

    /// <summary>The users with at least one event on each day.</summary>
    public async Task<Dictionary<string, long>> ActiveUsersByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var rows = await ReadAsync(connection, new Statement(
            "SELECT day, count(DISTINCT user_id) FROM events WHERE day >= @from AND day <= @to GROUP BY day", Ends(range)),
            r => (r.GetString(0), r.GetInt64(1)), cancellationToken);
        return rows.ToDictionary(row => row.Item1, row => row.Item2);
    }

    /// <summary>The users with at least one event in the range.</summary>
    public async Task<long> ActiveUsersAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var rows = await ReadAsync(connection, new Statement(
            "SELECT count(*) FROM (SELECT DISTINCT user_id FROM events WHERE day >= @from AND day <= @to) AS active", Ends(range)),
            r => r.GetInt64(0), cancellationToken);
        return rows[0];
    }

    /// <summary>Events of each name on each day.</summary>
    public async Task<Dictionary<(string Day, string Name), long>> EventsByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var rows = await ReadAsync(connection, new Statement(
            "SELECT day, name, count(*) FROM events WHERE day >= @from AND day <= @to GROUP BY day, name", Ends(range)),
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), cancellationToken);
        return rows.ToDictionary(row => (row.Item1, row.Item2), row => row.Item3);
    }

    /// <summary>Red packets credited (rows of the credits table) and their money, on each day.</summary>
    public async Task<Dictionary<string, (long Packets, decimal Money)>> CreditsByDayAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var days = DaysTable(range, later: false);
        var sql = days.Sql +
            " SELECT days.day, count(credits.created_at), sum(credits.money) FROM days" +
            " JOIN credits ON credits.created_at >= days.start_at AND credits.created_at < days.end_at GROUP BY days.day";
        var rows = await ReadAsync(connection, new Statement(sql, days.Parameters),
            r => (r.GetString(0), r.GetInt64(1), database.ReadMoney(r, 2)), cancellationToken);
        return rows.ToDictionary(row => row.Item1, row => (row.Item2, row.Item3));
    }

    /// <summary>
    /// For the users created on each day: how many had an event one day later, and seven days later. A
    /// later day after today has no count yet.
    /// </summary>
    public async Task<IReadOnlyList<CohortRetention>> RetentionAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var days = DaysTable(range, later: true);
        var sql = days.Sql +
            """
             SELECT days.day, count(*),
                 sum(CASE WHEN EXISTS (SELECT 1 FROM events WHERE events.day = days.day1 AND events.user_id = users.user_id) THEN 1 ELSE 0 END),
                 sum(CASE WHEN EXISTS (SELECT 1 FROM events WHERE events.day = days.day7 AND events.user_id = users.user_id) THEN 1 ELSE 0 END)
             FROM days JOIN users ON users.create_time >= days.start_at AND users.create_time < days.end_at
             GROUP BY days.day
            """;
        var rows = await ReadAsync(connection, new Statement(sql, days.Parameters),
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), cancellationToken);
        var byDay = rows.ToDictionary(row => row.Item1);
        return range.Days.Select(day =>
        {
            var text = ConsoleDays.Text(day);
            var (_, users, day1, day7) = byDay.GetValueOrDefault(text, (text, 0, 0, 0));
            return new CohortRetention(text, users,
                day.AddDays(1) <= range.Today ? day1 : null,
                day.AddDays(7) <= range.Today ? day7 : null);
        }).ToArray();
    }

    /// <summary>
    /// The first-session funnel of the users whose "Reg" falls in the range: the steps each reached on the
    /// day of its "Reg", counted only when every earlier step was reached too.
    /// </summary>
    public async Task<IReadOnlyList<FunnelStep>> FunnelAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var steps = ConsoleEvents.Funnel.Skip(1).ToArray();
        var flags = string.Join(", ", steps.Select((step, i) => $"max(CASE WHEN events.name = @step{i} THEN 1 ELSE 0 END) AS s{i}"));
        var sums = string.Join(", ", steps.Select((_, i) =>
            "coalesce(sum(" + string.Join(" * ", Enumerable.Range(0, i + 1).Select(j => $"s{j}")) + "), 0)"));
        var names = string.Join(", ", steps.Select((_, i) => $"@step{i}"));
        var sql =
            $"""
            WITH reg AS (
                SELECT user_id, min(day) AS day FROM events WHERE name = @reg AND day >= @from AND day <= @to GROUP BY user_id),
            reached AS (
                SELECT reg.user_id, {flags} FROM reg
                JOIN events ON events.user_id = reg.user_id AND events.day = reg.day AND events.name IN ({names})
                GROUP BY reg.user_id)
            SELECT (SELECT count(*) FROM reg), {sums} FROM reached
            """;
        (string, object?)[] parameters = [.. Ends(range), ("@reg", ConsoleEvents.Reg),
            .. steps.Select((step, i) => ($"@step{i}", (object?)step.Event))];
        var counts = await ReadAsync(connection, new Statement(sql, parameters),
            r => Enumerable.Range(0, steps.Length + 1).Select(r.GetInt64).ToArray(), cancellationToken);
        return ConsoleEvents.Funnel.Select((step, i) => new FunnelStep(step.Step, step.Event, counts[0][i])).ToArray();
    }

    /// <summary>Advert shows by kind and by the place in the game the event names (rewarded adverts name one).</summary>
    public async Task<IReadOnlyList<AdLocationShows>> AdLocationsAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var location = database.LocationOf("props");
        var sql = $"SELECT name, {location}, count(*) FROM events WHERE day >= @from AND day <= @to AND name IN (@rv, @inter, @native) " +
            $"GROUP BY name, {location}";
        (string, object?)[] parameters = [.. Ends(range), ("@rv", ConsoleEvents.RewardedShow),
            ("@inter", ConsoleEvents.InterstitialShow), ("@native", ConsoleEvents.NativeShow)];
        var kinds = ConsoleEvents.AdShows.ToDictionary(show => show.Event, show => show.Kind, StringComparer.Ordinal);
        var rows = await ReadAsync(connection, new Statement(sql, parameters),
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
        var rows = await ReadAsync(connection, new Statement(sql, parameters), r => (r.GetInt32(0), r.GetInt64(1)), cancellationToken);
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
        await ReadAsync(connection, new Statement(
            "SELECT day, kind, count FROM refusals WHERE day >= @from AND day <= @to ORDER BY day, kind", Ends(range)),
            r => new RefusalCount(r.GetString(0), r.GetString(1), r.GetInt64(2)), cancellationToken);

    private static (string, object?)[] Ends(ConsoleDays range) =>
        [("@from", ConsoleDays.Text(range.From)), ("@to", ConsoleDays.Text(range.To))];

    /// <summary>
    /// The range's days as a table: each day's text, first and next day's first second, and, when
    /// <paramref name="later"/>, the texts of the days one and seven days on.
    /// </summary>
    private static Statement DaysTable(ConsoleDays range, bool later)
    {
        var rows = new List<string>();
        var parameters = new List<(string, object?)>();
        for (int i = 0; i < range.Days.Count; i++)
        {
            var day = range.Days[i];
            parameters.Add(($"@d{i}", ConsoleDays.Text(day)));
            parameters.Add(($"@s{i}", range.StartSeconds(day)));
            parameters.Add(($"@e{i}", range.StartSeconds(day.AddDays(1))));
            if (later)
            {
                parameters.Add(($"@a{i}", ConsoleDays.Text(day.AddDays(1))));
                parameters.Add(($"@b{i}", ConsoleDays.Text(day.AddDays(7))));
            }
            rows.Add(later ? $"(@d{i}, @s{i}, @e{i}, @a{i}, @b{i})" : $"(@d{i}, @s{i}, @e{i})");
        }
        var columns = later ? "day, start_at, end_at, day1, day7" : "day, start_at, end_at";
        return new Statement($"WITH days ({columns}) AS (VALUES {string.Join(", ", rows)})", [.. parameters]);
    }

    private static async Task<List<T>> ReadAsync<T>(DbConnection connection, Statement statement, Func<DbDataReader, T> row,
        CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = statement.Sql;
        Statement.Bind(command.Parameters, command.CreateParameter, statement.Parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancellationToken)) rows.Add(row(reader));
        return rows;
    }
}
