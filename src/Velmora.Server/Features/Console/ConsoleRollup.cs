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

    // Days summed side by side on PostgreSQL, each on a connection of the console's pool.
    private const int Parallel = 3;

    private DateOnly? mForgottenBefore;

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
            foreach (var (day, sources) in due) await SumDayAsync(connection, range, day, sources, cancellationToken);
            return;
        }
        // The first view of a long range sums many days; on PostgreSQL several at once.
        var queue = new Queue<(DateOnly, long)>(due);
        await Task.WhenAll(Enumerable.Range(0, Math.Min(Parallel, due.Count)).Select(async _ =>
        {
            await using var own = await database.OpenAsync(cancellationToken);
            while (true)
            {
                (DateOnly Day, long Sources) next;
                lock (queue)
                {
                    if (!queue.TryDequeue(out next)) return;
                }
                await SumDayAsync(own, range, next.Day, next.Sources, cancellationToken);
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
    private async Task<List<(DateOnly Day, long Sources)>> DueDaysAsync(DbConnection connection, ConsoleDays range, DateOnly? oldestEvents,
        CancellationToken cancellationToken)
    {
        var summed = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT day, sources FROM console_day_sums WHERE day >= @from AND day <= @to",
                ("@from", ConsoleDays.Text(range.From)), ("@to", ConsoleDays.Text(range.To))),
                r => (Day: r.GetString(0), Sources: r.GetInt64(1)), cancellationToken))
            .ToDictionary(row => row.Day, row => row.Sources, StringComparer.Ordinal);
        var changes = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT kind, day, sum(changes) FROM book_changes WHERE day >= @from AND day <= @to GROUP BY kind, day",
                ("@from", ConsoleDays.Text(range.From.AddDays(-Returns[^1] - 1))), ("@to", ConsoleDays.Text(range.To.AddDays(1)))),
                r => (Key: r.GetString(0) + r.GetString(1), Count: Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture)), cancellationToken))
            .ToDictionary(row => row.Key, row => row.Count, StringComparer.Ordinal);
        long Changes(string kind, DateOnly day) => changes.GetValueOrDefault(kind + ConsoleDays.Text(day));

        var due = new List<(DateOnly, long)>();
        foreach (var day in range.Days.Where(day => day <= range.Today))
        {
            long sources = Changes("e", day) + Changes("l", day) + range.UtcDays(day).Sum(utc => Changes("c", utc))
                + Returns.SelectMany(back => range.UtcDays(day.AddDays(-back))).Distinct().Sum(utc => Changes("u", utc));
            bool known = summed.TryGetValue(ConsoleDays.Text(day), out var before);
            // A day whose events are gone keeps the sums it was given while they were there.
            if (known && (before == sources || day < oldestEvents)) continue;
            due.Add((day, sources));
        }
        return due;
    }

    // Days summed side by side share rows of users' activity; every day takes them in the order of the ids,
    // and one that still loses a race with another is summed again.
    private async Task SumDayAsync(DbConnection connection, ConsoleDays range, DateOnly day, long sources, CancellationToken cancellationToken)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await SumDayOnceAsync(connection, range, day, sources, cancellationToken);
                return;
            }
            catch (Npgsql.PostgresException lost) when (attempt < 5 && lost.SqlState is "40P01" or "40001")
            {
                await Task.Delay(Random.Shared.Next(5, 50) * attempt, cancellationToken);
            }
        }
    }

    private async Task SumDayOnceAsync(DbConnection connection, ConsoleDays range, DateOnly day, long sources, CancellationToken cancellationToken)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        (string, object?)[] theDay = [("@day", ConsoleDays.Text(day))];
        // On PostgreSQL several servers may sum the same day at once; one does it while the others wait.
        if (database.IsPostgres)
        {
            await ConsoleSql.ExecuteAsync(connection, transaction, new Statement("SELECT pg_advisory_xact_lock(56789, @n)", ("@n", day.DayNumber)),
                cancellationToken);
        }
        foreach (var table in new[] { "console_day_events", "console_first_sessions", "console_day_credits" })
        {
            await ConsoleSql.ExecuteAsync(connection, transaction, new Statement($"DELETE FROM {table} WHERE day = @day", theDay), cancellationToken);
        }
        // The day's events by name from the index alone; only advert shows are read for their place.
        (string, object?)[] shows = [.. theDay, ("@rv", ConsoleEvents.RewardedShow), ("@inter", ConsoleEvents.InterstitialShow),
            ("@native", ConsoleEvents.NativeShow)];
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            "INSERT INTO console_day_events (day, name, location, events) SELECT day, name, '', count(*) FROM events " +
            "WHERE day = @day AND name NOT IN (@rv, @inter, @native) GROUP BY day, name", shows), cancellationToken);
        var location = database.PropOf("props", "location");
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            $"INSERT INTO console_day_events (day, name, location, events) SELECT day, name, {location}, count(*) FROM events " +
            $"WHERE day = @day AND name IN (@rv, @inter, @native) GROUP BY day, name, {location}", shows), cancellationToken);

        // A user with an event or a login on the day sets the day's bit in its row of activity: both tables
        // are only added to, so a bit once set stays right; rows that have it already are left alone.
        var (period, bit) = ConsoleDays.ActivityBit(day);
        (string, object?)[] theBit = [.. theDay, ("@period", period), ("@bit", bit)];
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            "INSERT INTO console_user_days (period, user_id, bits) SELECT @period, seen.user_id, @bit FROM " +
            "(SELECT user_id FROM events WHERE day = @day UNION SELECT user_id FROM login_days WHERE day = @day) AS seen WHERE true ORDER BY seen.user_id " +
            "ON CONFLICT (period, user_id) DO UPDATE SET bits = console_user_days.bits | excluded.bits " +
            "WHERE (console_user_days.bits & excluded.bits) = 0", theBit), cancellationToken);

        var steps = ConsoleEvents.Funnel.Skip(1).Select((step, i) => ($"@step{i}", (object?)step)).ToArray();
        // A user's first session is the earliest day with its "Reg": a later day's "Reg" (the game's data
        // cleared on the same device) does not replace it, an earlier one summed later does.
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            $"INSERT INTO console_first_sessions (user_id, day, steps) SELECT user_id, day, {StepBits} FROM events " +
            $"WHERE day = @day AND name IN (@reg, {string.Join(", ", steps.Select(step => step.Item1))}) GROUP BY day, user_id " +
            "HAVING max(CASE WHEN name = @reg THEN 1 ELSE 0 END) = 1 ORDER BY user_id " +
            "ON CONFLICT (user_id) DO UPDATE SET day = excluded.day, steps = excluded.steps WHERE excluded.day < console_first_sessions.day",
            [.. theDay, ("@reg", ConsoleEvents.Reg), .. steps]), cancellationToken);
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            "INSERT INTO console_day_credits (day, packets, money) " +
            "SELECT @day, count(*), coalesce(sum(money), 0) FROM credits WHERE created_at >= @start AND created_at < @end AND money > 0",
            [.. theDay, ("@start", range.StartSeconds(day)), ("@end", range.StartSeconds(day.AddDays(1)))]), cancellationToken);

        // The advert revenue the events carry, summed exactly (the texts as the game sent them).
        var amounts = await ConsoleSql.ReadAsync(connection, transaction, new Statement(
            $"SELECT {database.PropOf("props", "amount")} FROM events WHERE day = @day AND name = @revenue",
            [.. theDay, ("@revenue", RevenueEvent)]), r => r.IsDBNull(0) ? "" : r.GetString(0), cancellationToken);
        decimal revenue = amounts.Sum(text =>
            decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) ? amount : 0m);

        var backs = Returns.Select(back => $"(SELECT count(*) FROM users WHERE create_time >= @s{back} AND create_time < @e{back} AND EXISTS " +
            "(SELECT 1 FROM console_user_days AS seen WHERE seen.period = @period AND seen.user_id = users.user_id AND (seen.bits & @bit) <> 0))");
        (string, object?)[] cohorts = [.. Returns.SelectMany(back => new (string, object?)[]
        {
            ($"@s{back}", range.StartSeconds(day.AddDays(-back))), ($"@e{back}", range.StartSeconds(day.AddDays(1 - back))),
        })];
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            "INSERT INTO console_day_sums (day, events, users, back1, back3, back7, back14, back30, revenue, sources, summed_at) " +
            "SELECT @day, (SELECT count(*) FROM events WHERE day = @day), " +
            "(SELECT count(*) FROM console_user_days WHERE period = @period AND (bits & @bit) <> 0), " +
            string.Join(", ", backs) + ", @revenue, @sources, @now " +
            "ON CONFLICT (day) DO UPDATE SET events = excluded.events, users = excluded.users, back1 = excluded.back1, " +
            "back3 = excluded.back3, back7 = excluded.back7, back14 = excluded.back14, back30 = excluded.back30, " +
            "revenue = excluded.revenue, sources = excluded.sources, summed_at = excluded.summed_at",
            [.. theBit, .. cohorts, ("@revenue", revenue.ToString(CultureInfo.InvariantCulture)), ("@sources", sources),
                ("@now", clock.UtcNow.ToUnixTimeSeconds())]), cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }
}
