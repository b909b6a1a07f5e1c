using System.Data.Common;
using System.Globalization;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>
/// Per-day sums of the events and credits tables, kept in the console's own tables so that a chart over
/// a month reads a few thousand rows instead of millions. A day is summed when a summary first needs it.
/// While it is still open to late events (within <see cref="OpenDays"/> of today) a summary that finds
/// its sums older than <see cref="Refresh"/> (today and yesterday, where nearly all events land) or
/// <see cref="LateRefresh"/> (the days before) counts the day's events again (one pass over an index) and
/// sums the day anew only when that count changed, or when the day is today (its credits grow too):
/// events are only ever added to an open day, so an unchanged count is an unchanged day. Older days are
/// summed once. Each day's sums are replaced whole in one transaction, so a chart never sees half a day.
/// </summary>
internal sealed class ConsoleRollup(ConsoleDatabase database, ServerClock clock)
{
    /// <summary>
    /// How many days back events may still arrive: the game's outbox holds a week offline, the ingest takes
    /// none older than its window; a day this old or older is summed once for good.
    /// </summary>
    public const int OpenDays = 14;

    /// <summary>How stale the sums of today and yesterday may be: the charts lag their events at most this much.</summary>
    public static TimeSpan Refresh { get; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// How stale the sums of the other open days may be: only the few events of players who were offline
    /// reach them, and counting a fortnight of events every minute would cost more than it shows.
    /// </summary>
    public static TimeSpan LateRefresh { get; } = TimeSpan.FromMinutes(15);

    // On PostgreSQL several servers may sum the same day at once; one does it while the others wait.
    private const string Lock = "SELECT pg_advisory_xact_lock(5678901235)";

    private DateOnly? mForgottenBefore;

    // One bit per funnel step after "Reg", in the funnel's order.
    private static readonly string StepBits = string.Join(" + ", ConsoleEvents.Funnel.Skip(1).Select((_, i) =>
        $"{1 << i} * max(CASE WHEN name = @step{i} THEN 1 ELSE 0 END)"));

    /// <summary>
    /// Sums every day of the range that has no sums yet, or stale ones while it is open, and the week after
    /// the range up to today (where its retention is counted).
    /// </summary>
    public async Task EnsureAsync(DbConnection connection, ConsoleDays asked, CancellationToken cancellationToken)
    {
        var range = asked.WithLaterDays(7);
        await ForgetOlderThanEventsAsync(connection, cancellationToken);
        var due = await DueDaysAsync(connection, range, cancellationToken);
        foreach (var day in due)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            if (database.IsPostgres) await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(Lock), cancellationToken);
            await SumDayAsync(connection, transaction, range, day, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }
    }

    /// <summary>
    /// The sums that name users (their active days, their first sessions) go with the events they came
    /// from: once the events of a day are past the retention and deleted, so is what the console keeps of
    /// each user on that day. The day totals stay: they name nobody.
    /// </summary>
    private async Task ForgetOlderThanEventsAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        var oldest = (await ConsoleSql.ReadAsync(connection, new Statement("SELECT min(day) FROM events"),
            r => r.IsDBNull(0) ? (DateOnly?)null : DateOnly.ParseExact(r.GetString(0), ConsoleDays.Format, CultureInfo.InvariantCulture),
            cancellationToken))[0];
        // Once done for a day, it needs doing again only when the retention has moved past it.
        if (oldest is not { } first || first == mForgottenBefore) return;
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
    }

    // The users created between two instants who have an event on the day being summed: the day's share of
    // the D1 retention of the day before it, or of the D7 retention of the day a week before.
    private static string Back(string start, string end) =>
        $"SELECT count(*) FROM users WHERE users.create_time >= {start} AND users.create_time < {end} " +
        "AND EXISTS (SELECT 1 FROM events AS back WHERE back.day = @day AND back.user_id = users.user_id)";

    private async Task<List<DateOnly>> DueDaysAsync(DbConnection connection, ConsoleDays range, CancellationToken cancellationToken)
    {
        var summed = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT day, events, summed_at FROM console_days WHERE day >= @from AND day <= @to",
                ("@from", ConsoleDays.Text(range.From)), ("@to", ConsoleDays.Text(range.To))),
                r => (Day: r.GetString(0), Events: r.GetInt64(1), At: r.GetInt64(2)), cancellationToken))
            .ToDictionary(row => row.Day, StringComparer.Ordinal);
        var due = range.Days.Where(day => day <= range.Today && !summed.ContainsKey(ConsoleDays.Text(day))).ToList();

        long now = clock.UtcNow.ToUnixTimeSeconds();
        var openFrom = range.Today.AddDays(-OpenDays) > range.From ? range.Today.AddDays(-OpenDays) : range.From;
        var stale = range.Days.Where(day => day >= openFrom && day <= range.Today
            && summed.TryGetValue(ConsoleDays.Text(day), out var row)
            && row.At < now - (long)(day >= range.Today.AddDays(-1) ? Refresh : LateRefresh).TotalSeconds).ToList();
        if (stale.Count == 0) return due;

        var counts = (await ConsoleSql.ReadAsync(connection, new Statement(
                "SELECT day, count(*) FROM events WHERE day >= @from AND day <= @to GROUP BY day",
                ("@from", ConsoleDays.Text(stale[0])), ("@to", ConsoleDays.Text(stale[^1]))),
                r => (Day: r.GetString(0), Events: r.GetInt64(1)), cancellationToken))
            .ToDictionary(row => row.Day, row => row.Events, StringComparer.Ordinal);
        var changed = stale.Where(day => day == range.Today
            || counts.GetValueOrDefault(ConsoleDays.Text(day)) != summed[ConsoleDays.Text(day)].Events).ToList();
        // The unchanged ones are as good as summed now: not counted again for another minute.
        var unchanged = stale.Except(changed).Select(ConsoleDays.Text).ToArray();
        if (unchanged.Length > 0)
        {
            await ConsoleSql.ExecuteAsync(connection, null, new Statement(
                "UPDATE console_days SET summed_at = @now WHERE day IN (" + string.Join(", ", unchanged.Select((_, i) => $"@u{i}")) + ")",
                [("@now", now), .. unchanged.Select((day, i) => ($"@u{i}", (object?)day))]), cancellationToken);
        }
        return [.. due, .. changed];
    }

    private async Task SumDayAsync(DbConnection connection, DbTransaction transaction, ConsoleDays range, DateOnly day,
        CancellationToken cancellationToken)
    {
        (string, object?)[] theDay = [("@day", ConsoleDays.Text(day))];
        foreach (var table in new[] { "console_day_events", "console_first_sessions", "console_day_credits" })
        {
            await ConsoleSql.ExecuteAsync(connection, transaction, new Statement($"DELETE FROM {table} WHERE day = @day", theDay), cancellationToken);
        }
        var location = database.LocationOf("props");
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            $"INSERT INTO console_day_events (day, name, location, events) SELECT day, name, {location}, count(*) FROM events " +
            $"WHERE day = @day GROUP BY day, name, {location}", theDay), cancellationToken);
        // A user seen on the day sets the day's bit in its row of activity: events are only added, so a
        // bit once set stays right, and summing the day again may simply set it again.
        var (period, bit) = ConsoleDays.ActivityBit(day);
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            "INSERT INTO console_user_days (period, user_id, bits) SELECT @period, user_id, @bit FROM events WHERE day = @day " +
            "GROUP BY user_id ON CONFLICT (period, user_id) DO UPDATE SET bits = console_user_days.bits | excluded.bits",
            [.. theDay, ("@period", period), ("@bit", bit)]), cancellationToken);
        var steps = ConsoleEvents.Funnel.Skip(1).Select((step, i) => ($"@step{i}", (object?)step)).ToArray();
        // A user's first session is the earliest day with its "Reg": a later day's "Reg" (the game's data
        // cleared on the same device) does not replace it, an earlier one summed later does.
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            $"INSERT INTO console_first_sessions (user_id, day, steps) SELECT user_id, day, {StepBits} FROM events " +
            $"WHERE day = @day AND name IN (@reg, {string.Join(", ", steps.Select(step => step.Item1))}) GROUP BY day, user_id " +
            "HAVING max(CASE WHEN name = @reg THEN 1 ELSE 0 END) = 1 " +
            "ON CONFLICT (user_id) DO UPDATE SET day = excluded.day, steps = excluded.steps WHERE excluded.day < console_first_sessions.day",
            [.. theDay, ("@reg", ConsoleEvents.Reg), .. steps]), cancellationToken);
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            "INSERT INTO console_day_credits (day, packets, money) " +
            "SELECT @day, count(*), coalesce(sum(money), 0) FROM credits WHERE created_at >= @start AND created_at < @end AND money > 0",
            [.. theDay, ("@start", range.StartSeconds(day)), ("@end", range.StartSeconds(day.AddDays(1)))]), cancellationToken);
        await ConsoleSql.ExecuteAsync(connection, transaction, new Statement(
            "INSERT INTO console_days (day, events, users, back1, back7, summed_at) " +
            $"SELECT @day, count(*), count(DISTINCT user_id), ({Back("@start1", "@end1")}), ({Back("@start7", "@end7")}), @now " +
            "FROM events WHERE day = @day " +
            "ON CONFLICT (day) DO UPDATE SET events = excluded.events, users = excluded.users, back1 = excluded.back1, " +
            "back7 = excluded.back7, summed_at = excluded.summed_at",
            [.. theDay, ("@now", clock.UtcNow.ToUnixTimeSeconds()),
                ("@start1", range.StartSeconds(day.AddDays(-1))), ("@end1", range.StartSeconds(day)),
                ("@start7", range.StartSeconds(day.AddDays(-7))), ("@end7", range.StartSeconds(day.AddDays(-6)))]), cancellationToken);
    }
}
