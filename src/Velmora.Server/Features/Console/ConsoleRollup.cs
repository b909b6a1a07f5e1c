using System.Data.Common;
using System.Globalization;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>
/// Per-day sums of the events, login days and credits tables, kept in the console's own tables so that a
/// chart over a month reads a few hundred rows instead of millions. Every insert into those tables is
/// counted per day in <c>book_changes</c> by the database itself, in the transaction of the insert (see
/// <see cref="BooksSchema"/>); a day's sums remember the counts they were made from, and a summary sums
/// again every day whose counts moved since, whatever its age: the sums are never frozen and never short.
/// Each day's sums are replaced whole in one transaction, so a chart never sees half a day. A day whose
/// events the retention has deleted keeps the sums it had (they name nobody).
/// </summary>
internal sealed class ConsoleRollup(ConsoleDatabase database, ServerClock clock)
{
    /// <summary>The days after its creation on which a cohort's returns are counted (D1, D3, D7, D14, D30).</summary>
    public static IReadOnlyList<int> Returns { get; } = [1, 3, 7, 14, 30];

    /// <summary>The event whose "amount" is an advert's publisher revenue.</summary>
    public const string RevenueEvent = "__submit_payment";

    private DateOnly? mForgottenBefore;

    /// <summary>
    /// How many rows were added to each source of a day's sums: its events, its login days, the credits of its
    /// hours, and the users of the cohorts whose returns it counts. They only grow, so a count equal to the one
    /// a day was summed from means that source has not changed.
    /// </summary>
    private readonly record struct Sources(long Events, long Logins, long Credits, long Users);

    // One bit per funnel step after "Reg", in the funnel's order.
    private static readonly string StepBits = string.Join(" + ", ConsoleEvents.Funnel.Skip(1).Select((_, i) =>
        $"{1 << i} * max(CASE WHEN name = @step{i} THEN 1 ELSE 0 END)"));

    /// <summary>
    /// Sums every day of the range that has no sums yet, or whose sources changed since, and the 30 days
    /// after the range up to today (where its cohorts' returns are counted).
    /// </summary>
    public async Task EnsureAsync(DbConnection connection, ConsoleDays asked, CancellationToken cancellationToken)
    {
        var range = asked.WithLaterDays(Returns[^1]);
        var oldest = await ForgetOlderThanEventsAsync(connection, cancellationToken);
        var due = await DueDaysAsync(connection, range, oldest, cancellationToken);
        if (due.Count == 0) return;
        if (!database.IsPostgres || due.Count == 1)
        {
            foreach (var (day, before, now) in due) await SumDayAsync(connection, range, day, before, now, false, cancellationToken);
            return;
        }
        // Many days at once (a first view): the users' activity of all of them in one pass over the index,
        // before the days' own sums, which count it. Bits only ever get set, so setting them first is safe.
        var seen = due.Where(d => d.Before is not { } was || was.Events != d.Now.Events || was.Logins != d.Now.Logins).Select(d => d.Day).ToList();
        bool together = seen.Count >= ActivityTogether;
        if (together) await MarkActivityAsync(connection, seen, cancellationToken);
        // The first view of a long range sums many days; on PostgreSQL several at once, this connection too.
        var queue = new Queue<(DateOnly, Sources?, Sources)>(due);
        await Task.WhenAll(Enumerable.Range(0, Math.Min(ConsoleDatabase.PoolSize - 1, due.Count)).Select(async worker =>
        {
            await using var own = worker == 0 ? null : await database.OpenAsync(cancellationToken);
            while (true)
            {
                (DateOnly Day, Sources? Before, Sources Now) next;
                lock (queue)
                {
                    if (!queue.TryDequeue(out next)) return;
                }
                await SumDayAsync(own ?? connection, range, next.Day, next.Before, next.Now, together, cancellationToken);
            }
        }));
    }

    /// <summary>
    /// The sums that name users (their active days, their first sessions) go with the events they came
    /// from: once the events of a day are past the retention and deleted, so is what the console keeps of
    /// each user on that day. The day totals stay: they name nobody. Gives the oldest day with events.
    /// </summary>
    private async Task<DateOnly?> ForgetOlderThanEventsAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        var oldest = (await ConsoleSql.ReadAsync(connection, new Statement("SELECT min(day) FROM events"),
            r => r.IsDBNull(0) ? (DateOnly?)null : DateOnly.ParseExact(r.GetString(0), ConsoleDays.Format, CultureInfo.InvariantCulture),
            cancellationToken))[0];
        // Once done for a day, it needs doing again only when the retention has moved past it.
        if (oldest is not { } first || first == mForgottenBefore) return oldest;
        var (period, bit) = ConsoleDays.ActivityBit(first);
        // The bits of the oldest kept day's row that stand for earlier days: all below its own bit.
        long earlier = bit - 1;
        await ConsoleSql.ExecuteAsync(connection, null, new Statement(
            "DELETE FROM console_first_sessions WHERE day < @day", ("@day", ConsoleDays.Text(first))), cancellationToken);
        await ConsoleSql.ExecuteAsync(connection, null, new Statement(
            "DELETE FROM console_user_days WHERE period < @period OR (period = @period AND (bits & ~@earlier) = 0)",
            ("@period", period), ("@earlier", earlier)), cancellationToken);
        await ConsoleSql.ExecuteAsync(connection, null, new Statement(
            "UPDATE console_user_days SET bits = bits & ~@earlier WHERE period = @period AND (bits & @earlier) <> 0",
            ("@period", period), ("@earlier", earlier)), cancellationToken);
        mForgottenBefore = first;
        return oldest;
    }

    /// <summary>
    /// The days to sum, each with the count of its sources' changes it will be summed from: the inserts of
    /// its events and login days, of the credits of its hours, and of the users of the cohorts whose returns
    /// it counts. Counts only grow, so a day whose count is the one it was summed from has not changed.
    /// </summary>
    private async Task<List<(DateOnly Day, Sources? Before, Sources Now)>> DueDaysAsync(DbConnection connection, ConsoleDays range,
        DateOnly? oldestEvents, CancellationToken cancellationToken)
    {
        var summed = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT day, event_changes, login_changes, credit_changes, user_changes FROM console_day_sums WHERE day >= @from AND day <= @to",
                ("@from", ConsoleDays.Text(range.From)), ("@to", ConsoleDays.Text(range.To))),
                r => (Day: r.GetString(0), Sources: new Sources(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4))), cancellationToken))
            .ToDictionary(row => row.Day, row => row.Sources, StringComparer.Ordinal);
        var changes = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT kind, day, sum(changes) FROM book_changes WHERE day >= @from AND day <= @to GROUP BY kind, day",
                ("@from", ConsoleDays.Text(range.From.AddDays(-Returns[^1] - 1))), ("@to", ConsoleDays.Text(range.To.AddDays(1)))),
                r => (Key: r.GetString(0) + r.GetString(1), Count: Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture)), cancellationToken))
            .ToDictionary(row => row.Key, row => row.Count, StringComparer.Ordinal);
        long Changes(string kind, DateOnly day) => changes.GetValueOrDefault(kind + ConsoleDays.Text(day));

        var due = new List<(DateOnly, Sources?, Sources)>();
        foreach (var day in range.Days.Where(day => day <= range.Today))
        {
            var now = new Sources(Changes("e", day), Changes("l", day), range.UtcDays(day).Sum(utc => Changes("c", utc)),
                Returns.SelectMany(back => range.UtcDays(day.AddDays(-back))).Distinct().Sum(utc => Changes("u", utc)));
            if (!summed.TryGetValue(ConsoleDays.Text(day), out var before)) due.Add((day, null, now));
            // A day whose events are gone keeps the sums it was given while they were there.
            else if (before != now && day >= oldestEvents) due.Add((day, before, now));
        }
        return due;
    }

    /// <summary>One key's text of an event's keys and values as the ingest stored them (a JSON object of texts); "" without it.</summary>
    private static string Prop(string props, string key)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(props);
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && document.RootElement.TryGetProperty(key, out var value) && value.ValueKind == System.Text.Json.JsonValueKind.String
                ? value.GetString()! : "";
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }

    // From this many days on, their users' activity is marked in one statement.
    private const int ActivityTogether = 4;

    /// <summary>Sets the activity bits of many days at once (PostgreSQL), each user's row once, in the order of the ids.</summary>
    private static async Task MarkActivityAsync(DbConnection connection, IReadOnlyList<DateOnly> days, CancellationToken cancellationToken)
    {
        var parameters = new List<(string, object?)>();
        var rows = new List<string>();
        for (int i = 0; i < days.Count; i++)
        {
            var (period, bit) = ConsoleDays.ActivityBit(days[i]);
            parameters.AddRange([($"@d{i}", ConsoleDays.Text(days[i])), ($"@p{i}", period), ($"@b{i}", bit)]);
            rows.Add($"(@d{i}, @p{i}::integer, @b{i}::bigint)");
        }
        var list = string.Join(", ", days.Select((_, i) => $"@d{i}"));
        await ConsoleSql.ExecuteAsync(connection, null, new Statement(
            "INSERT INTO console_user_days (period, user_id, bits) " +
            $"SELECT d.period, seen.user_id, bit_or(d.bit) FROM (SELECT DISTINCT day, user_id FROM events WHERE day IN ({list}) " +
            $"UNION ALL SELECT day, user_id FROM login_days WHERE day IN ({list})) AS seen " +
            $"JOIN (VALUES {string.Join(", ", rows)}) AS d (day, period, bit) ON d.day = seen.day " +
            "GROUP BY d.period, seen.user_id ORDER BY 1, 2 " +
            "ON CONFLICT (period, user_id) DO UPDATE SET bits = console_user_days.bits | excluded.bits " +
            "WHERE (console_user_days.bits | excluded.bits) <> console_user_days.bits", [.. parameters]), cancellationToken);
    }

    // Days summed side by side share rows of users' activity; every day takes them in the order of the ids,
    // and one that still loses a race with another is summed again.
    private async Task SumDayAsync(DbConnection connection, ConsoleDays range, DateOnly day, Sources? before, Sources now,
        bool activityMarked, CancellationToken cancellationToken)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await SumDayOnceAsync(connection, range, day, before, now, activityMarked, cancellationToken);
                return;
            }
            catch (Npgsql.PostgresException lost) when (attempt < 5 && lost.SqlState is "40P01" or "40001")
            {
                await Task.Delay(Random.Shared.Next(5, 50) * attempt, cancellationToken);
            }
        }
    }

    /// <summary>
    /// Sums what changed of a day, all of it the first time: its events (by name and place, the first
    /// sessions, the advert revenue), who was active (events and logins), its cohorts' returns, its credits.
    /// </summary>
    private async Task SumDayOnceAsync(DbConnection connection, ConsoleDays range, DateOnly day, Sources? before, Sources now,
        bool activityMarked, CancellationToken cancellationToken)
    {
        bool events = before is not { } was || was.Events != now.Events;
        bool active = events || before!.Value.Logins != now.Logins;
        bool returns = active || before!.Value.Users != now.Users;
        bool credits = before is not { } had || had.Credits != now.Credits;
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        (string, object?)[] theDay = [("@day", ConsoleDays.Text(day))];
        var (period, bit) = ConsoleDays.ActivityBit(day);
        (string, object?)[] theBit = [.. theDay, ("@period", period), ("@bit", bit)];
        // On PostgreSQL several servers may sum the same day at once; one does it while the others wait.
        if (database.IsPostgres)
        {
            await ConsoleSql.ExecuteAsync(connection, transaction, new Statement("SELECT pg_advisory_xact_lock(56789, @n)", ("@n", day.DayNumber)),
                cancellationToken);
        }
        Task Run(string sql, params (string, object?)[] parameters) =>
            ConsoleSql.ExecuteAsync(connection, transaction, new Statement(sql, parameters), cancellationToken);

        (string, object?)[] shows = [.. theDay, ("@rv", ConsoleEvents.RewardedShow), ("@inter", ConsoleEvents.InterstitialShow),
            ("@native", ConsoleEvents.NativeShow)];
        // The advert shows by place read every show's keys (the slowest part of a day): on PostgreSQL, when
        // only a few days are summed, on a connection of their own while the rest goes on here. Grouped by the keys' text as stored (a
        // handful of texts), each text is read for its place here.
        async Task<List<(string Name, string Location, long Count)>> ReadPlacesAsync()
        {
            var statement = new Statement(
                $"SELECT name, props, count(*) FROM events WHERE day = @day AND name IN ({ConsoleEvents.ShowNames}) GROUP BY name, props", theDay);
            Func<DbDataReader, (string Name, string Location, long Count)> row = r => (r.GetString(0), Prop(r.GetString(1), "location"), r.GetInt64(2));
            if (!database.IsPostgres || activityMarked) return await ConsoleSql.ReadAsync(connection, transaction, statement, row, cancellationToken);
            await using var aside = await database.OpenAsync(cancellationToken);
            return await ConsoleSql.ReadAsync(aside, statement, row, cancellationToken);
        }
        var placesRead = !events ? Task.FromResult(new List<(string Name, string Location, long Count)>())
            : database.IsPostgres && !activityMarked ? ReadPlacesAsync()
            : Task.FromResult(await ReadPlacesAsync());
        if (events)
        {
            await Run("DELETE FROM console_day_events WHERE day = @day", theDay);
            await Run("DELETE FROM console_first_sessions WHERE day = @day", theDay);
            // The day's events by name from the index alone; only advert shows are read for their place.
            await Run("INSERT INTO console_day_events (day, name, location, events) SELECT day, name, '', count(*) FROM events " +
                "WHERE day = @day AND name NOT IN (@rv, @inter, @native) GROUP BY day, name", shows);
            var places = (await placesRead)
                .GroupBy(row => (row.Name, row.Location)).Select(group => (group.Key.Name, group.Key.Location, Count: group.Sum(row => row.Count))).ToList();
            if (places.Count > 0)
            {
                var values = new List<(string, object?)>(theDay);
                var rows = places.Select((place, i) =>
                {
                    values.AddRange([($"@n{i}", place.Name), ($"@l{i}", place.Location), ($"@c{i}", place.Count)]);
                    return $"(@day, @n{i}, @l{i}, @c{i})";
                }).ToList();
                await Run("INSERT INTO console_day_events (day, name, location, events) VALUES " + string.Join(", ", rows), [.. values]);
            }
            var steps = ConsoleEvents.Funnel.Skip(1).Select((step, i) => ($"@step{i}", (object?)step)).ToArray();
            // A user's first session is the earliest day with its "Reg": a later day's "Reg" (the game's data
            // cleared on the same device) does not replace it, an earlier one summed later does.
            // Only the users with a "Reg" that day are looked at, each through the index by day and user.
            await Run($"INSERT INTO console_first_sessions (user_id, day, steps) SELECT user_id, day, {StepBits} FROM events " +
                $"WHERE day = @day AND name IN (@reg, {string.Join(", ", steps.Select(step => step.Item1))}) " +
                "AND user_id IN (SELECT registered.user_id FROM events AS registered WHERE registered.day = @day AND registered.name = @reg) " +
                "GROUP BY day, user_id ORDER BY user_id " +
                "ON CONFLICT (user_id) DO UPDATE SET day = excluded.day, steps = excluded.steps WHERE excluded.day < console_first_sessions.day",
                [.. theDay, ("@reg", ConsoleEvents.Reg), .. steps]);
        }
        if (active && !activityMarked)
        {
            // A user with an event or a login on the day sets the day's bit in its row of activity: both tables
            // are only added to, so a bit once set stays right; rows that have it already are not touched.
            await Run("INSERT INTO console_user_days (period, user_id, bits) SELECT @period, seen.user_id, @bit FROM " +
                "(SELECT user_id FROM events WHERE day = @day UNION SELECT user_id FROM login_days WHERE day = @day) AS seen " +
                "WHERE NOT EXISTS (SELECT 1 FROM console_user_days AS had WHERE had.period = @period AND had.user_id = seen.user_id " +
                "AND (had.bits & @bit) <> 0) ORDER BY seen.user_id " +
                "ON CONFLICT (period, user_id) DO UPDATE SET bits = console_user_days.bits | excluded.bits", theBit);
        }
        if (credits)
        {
            await Run("DELETE FROM console_day_credits WHERE day = @day", theDay);
            await Run("INSERT INTO console_day_credits (day, packets, money) " +
                "SELECT @day, count(*), coalesce(sum(money), 0) FROM credits WHERE created_at >= @start AND created_at < @end AND money > 0",
                [.. theDay, ("@start", range.StartSeconds(day)), ("@end", range.StartSeconds(day.AddDays(1)))]);
        }

        // The row of the day's own sums: what did not change is kept as it was.
        string Kept(string column, bool changed, string fresh) => changed ? fresh : $"(SELECT {column} FROM console_day_sums WHERE day = @day)";
        var parameters = new List<(string, object?)>(theBit)
        {
            ("@events_changes", now.Events), ("@login_changes", now.Logins), ("@credit_changes", now.Credits), ("@user_changes", now.Users),
            ("@now", clock.UtcNow.ToUnixTimeSeconds()),
        };
        if (events)
        {
            // The advert revenue the events carry, summed exactly (the texts as the game sent them).
            var amounts = await ConsoleSql.ReadAsync(connection, transaction, new Statement(
                "SELECT props, count(*) FROM events WHERE day = @day AND name = @revenue GROUP BY props",
                [.. theDay, ("@revenue", RevenueEvent)]), r => (Amount: Prop(r.GetString(0), "amount"), Count: r.GetInt64(1)), cancellationToken);
            decimal revenue = amounts.Sum(row =>
                decimal.TryParse(row.Amount, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) ? amount * row.Count : 0m);
            parameters.Add(("@revenue", revenue.ToString(CultureInfo.InvariantCulture)));
        }
        foreach (var back in Returns)
        {
            parameters.Add(($"@s{back}", range.StartSeconds(day.AddDays(-back))));
            parameters.Add(($"@e{back}", range.StartSeconds(day.AddDays(1 - back))));
        }
        var backs = Returns.Select(back => Kept($"back{back}", returns,
            $"(SELECT count(*) FROM users WHERE create_time >= @s{back} AND create_time < @e{back} AND EXISTS " +
            "(SELECT 1 FROM console_user_days AS seen WHERE seen.period = @period AND seen.user_id = users.user_id AND (seen.bits & @bit) <> 0))"));
        await Run(
            "INSERT INTO console_day_sums (day, events, users, back1, back3, back7, back14, back30, revenue, " +
            "event_changes, login_changes, credit_changes, user_changes, summed_at) " +
            $"SELECT @day, {Kept("events", events, "(SELECT count(*) FROM events WHERE day = @day)")}, " +
            $"{Kept("users", active, "(SELECT count(*) FROM console_user_days WHERE period = @period AND (bits & @bit) <> 0)")}, " +
            string.Join(", ", backs) + $", {Kept("revenue", events, "@revenue")}, @events_changes, @login_changes, @credit_changes, @user_changes, @now " +
            "ON CONFLICT (day) DO UPDATE SET events = excluded.events, users = excluded.users, back1 = excluded.back1, " +
            "back3 = excluded.back3, back7 = excluded.back7, back14 = excluded.back14, back30 = excluded.back30, " +
            "revenue = excluded.revenue, event_changes = excluded.event_changes, login_changes = excluded.login_changes, " +
            "credit_changes = excluded.credit_changes, user_changes = excluded.user_changes, summed_at = excluded.summed_at",
            [.. parameters]);
        await transaction.CommitAsync(cancellationToken);
    }
}
