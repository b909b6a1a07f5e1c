/*
 * Times the console's queries on a PostgreSQL schema that this run seeds or that an earlier run
 * left behind, then checks the figures they show against plain counts. RunAsync drives it all in a
 * fixed order: the game's tables, the console's tables, the seed, the first summary that fills the
 * day sums, the timed charts, the late rows and the exact comparison. Each stage leans on the one
 * before, because the charts are timed over sums the first summary has stored, and the late rows
 * only test a refresh if those sums exist. One flag, met, gathers the outcome of the goals and
 * checks and becomes the exit code. The small SQL helpers each open a connection of their own,
 * apart from the console's connection being measured.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Velmora.Server;
using Velmora.Server.Features.Console;
using Velmora.Server.Storage;

namespace Velmora.Bench;

/// <summary>
/// The console's queries at scale, on PostgreSQL (VELMORA_TEST_POSTGRES), in a schema of its own that is
/// dropped afterwards: 100,000 users who joined over the last 90 days, about 10 million events (each user's
/// first session, then days of play thinning out after the join), 20 credits a user and the refusal
/// counts of every day, made in the database with generate_series. Then: the first summary of 90 days,
/// which sums every day (<see cref="ConsoleRollup"/>; goal below 10 s); each chart's query for the last 7,
/// 30 and 90 days, one warm-up then <c>--runs</c> timed runs (goal: each below 200 ms on 30 days, the whole
/// summary below 100 ms); then late rows (events on a day of last week and one of two months ago, a credit
/// and a login on past days), the summary of the last 30 days right after them (goal below 300 ms) and the
/// one of 90 days, whose figures for those days must equal a count straight from the tables.
/// <c>--schema NAME</c> reuses a schema kept by an earlier run's <c>--keep</c> instead of seeding one.
/// </summary>
public static class ConsoleBench
{
    /// <summary>
    /// Held against the median of a single chart's timed runs, and a median equal to the goal
    /// counts as a miss.
    /// </summary>
    private const double GoalMilliseconds = 200;
    private const double WholeGoalMilliseconds = 100;
    /// <summary>
    /// Held against one timing and not a median, since only the first summary after the late rows
    /// has to sum days again.
    /// </summary>
    private const double LateGoalMilliseconds = 300;
    private const double FirstGoalSeconds = 10;
    /// <summary>
    /// Counts today as well, so the range starts 89 days back. The refusals insert in SeedAsync
    /// spells the same span out as 0 to 89 and has to change along with this.
    /// </summary>
    private const int Days = 90;

    /// <summary>
    /// Returns 0 only when the goals are met and the late days' figures are exact, otherwise 1. A
    /// missing VELMORA_TEST_POSTGRES throws before anything is created, so there is nothing to tidy
    /// up in that case.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int users = Options.Int(args, "--users", 100_000);
        int eventsPerUser = Options.Int(args, "--events-per-user", 100);
        int runs = Options.Int(args, "--runs", 7);
        var admin = Environment.GetEnvironmentVariable("VELMORA_TEST_POSTGRES")
            ?? throw new InvalidOperationException("VELMORA_TEST_POSTGRES is not set: eval \"$(bash scripts/ci-postgres.sh)\"");
        var reused = Option(args, "--schema");
        // The twelve hex digits keep runs on the same server apart. The name goes unquoted into
        // CREATE and DROP SCHEMA, so it has to stay lower case letters, digits and underscores.
        var schema = reused ?? "velmora_console_bench_" + Guid.NewGuid().ToString("N")[..12];
        // Stands before the try, so that a failed CREATE does not lead to a DROP of a schema that
        // was never made.
        if (reused is null) await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        // The search path lets the SQL below name tables without a schema and still land in this
        // one. A timeout of 0 means no limit in Npgsql, which the seeding and the first summary
        // may need.
        var database = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, CommandTimeout = 0 }.ToString();
        try
        {
            var time = new UtcClock();
            var clock = new ServerClock(time);
            var settings = new ServerSettings { ApplicationId = "bench", SigningSecret = "bench", Database = database, OperatorPasswordHash = null };
            // The game's tables have to exist before the seeding, whose DROP INDEX names their
            // indexes without IF EXISTS and would fail on an empty schema.
            await using (var store = SqlGameStore.Open(database)) await store.PrepareAsync(clock.UtcNow, default);
            await using var console = new ConsoleDatabase(settings);
            await ConsoleSchema.PrepareAsync(console, default);

            // Runs on through the indexing. The load is read off it part way, and the rest is
            // found by subtraction.
            var seeding = Stopwatch.StartNew();
            if (reused is null)
            {
                // Loading goes faster without the indexes; they are made again afterwards, as at a start.
                await ExecuteAsync(database, "DROP INDEX events_by_day_name, events_by_day_user, events_shows_by_day, users_by_create_time, credits_by_created_at");
                // Parse is called without dates only to get a range object, whose StartSeconds
                // turns today's UTC date into the Unix second the seed counts from.
                long todayStart = ConsoleDays.Parse(null, null, clock, out _)!.StartSeconds(DateOnly.FromDateTime(clock.UtcNow.UtcDateTime));
                await SeedAsync(database, users, eventsPerUser, todayStart);
                var loaded = seeding.Elapsed;
                // The game's own indexes as well as the console's: both were dropped for the load.
                await using (var store = SqlGameStore.Open(database)) await store.PrepareAsync(clock.UtcNow, default);
                await ConsoleSchema.PrepareAsync(console, default);
                // PostgreSQL refuses VACUUM inside a transaction block, so each table gets a
                // command of its own. It gives the planner statistics of the loaded rows before
                // anything is timed.
                foreach (var table in new[] { "users", "events", "credits", "refusals" }) await ExecuteAsync(database, "VACUUM ANALYZE " + table);
                Console.WriteLine($"loaded in {loaded.TotalSeconds:F0} s, indexed and analysed in {(seeding.Elapsed - loaded).TotalSeconds:F0} s");
            }
            else
            {
                // Every day summed afresh, in the tables as this build makes them.
                await ExecuteAsync(database, "DROP TABLE IF EXISTS console_days, console_day_sums, console_day_events, console_user_days, " +
                    "console_first_sessions, console_day_credits");
                // Makes the dropped sum tables again, empty, so that a reused schema also starts
                // with no day summed and its first summary is comparable with that of a fresh one.
                await ConsoleSchema.PrepareAsync(console, default);
            }
            long events = await CountAsync(database, "SELECT count(*) FROM events");
            Console.WriteLine($"{await CountAsync(database, "SELECT count(*) FROM users"):N0} users, {events:N0} events, " +
                $"{await CountAsync(database, "SELECT count(*) FROM credits"):N0} credits");

            // The queries read through this rollup, so the sums it stores during the first summary
            // serve the charts timed later.
            var rollup = new ConsoleRollup(console, clock);
            var queries = new ConsoleQueries(console, rollup);
            var today0 = DateOnly.FromDateTime(clock.UtcNow.UtcDateTime);
            // Both ends belong to the range, hence 1 - Days: with 90 it runs from 89 days ago to
            // today, which is 90 days.
            var all = ConsoleDays.Parse(ConsoleDays.Text(today0.AddDays(1 - Days)), ConsoleDays.Text(today0), clock, out _)!;
            var cold = Stopwatch.StartNew();
            // Has to be the first query after the sum tables were made. Any earlier one could
            // store sums and take that work out of the time measured here. The result itself is
            // not needed.
            await queries.SummaryAsync(all, default);
            var first = cold.Elapsed;
            bool met = first.TotalSeconds < FirstGoalSeconds;
            Console.WriteLine($"first summary of {Days} days, every day summed: {first.TotalSeconds:F1} s" +
                (met ? "" : $"  over the goal of {FirstGoalSeconds} s"));
            // These tables were empty until the summary above filled them, so their statistics are
            // brought up to date before the charts are timed.
            foreach (var table in new[] { "console_day_sums", "console_day_events", "console_user_days", "console_first_sessions", "console_day_credits" })
            {
                await ExecuteAsync(database, "VACUUM ANALYZE " + table);
            }
            Console.WriteLine($"  sums: {await CountAsync(database, "SELECT count(*) FROM console_user_days"):N0} rows of users' active days, " +
                $"{await CountAsync(database, "SELECT count(*) FROM console_day_events"):N0} day-name-place counts, " +
                $"{await CountAsync(database, "SELECT count(*) FROM console_first_sessions"):N0} first sessions");

            // Opened once and shared by the single charts, so that their times hold the query and
            // not the opening of a connection. The whole summary takes no connection and its time
            // includes getting one.
            await using var connection = await console.OpenAsync(default);
            foreach (int span in new[] { 7, 30, 90 })
            {
                // Counted like the 90 days above: a span of 7 starts 6 days before today.
                var range = ConsoleDays.Parse(ConsoleDays.Text(today0.AddDays(1 - span)), ConsoleDays.Text(today0), clock, out _)!;
                Console.WriteLine($"last {span} days: median / max of {runs} runs, ms");
                (string Chart, Func<Task> Query)[] charts =
                [
                    ("new users per day", () => queries.NewUsersByDayAsync(connection, range, default)),
                    ("active users per day", () => queries.ActiveUsersByDayAsync(connection, range, default)),
                    ("active users in the range", () => queries.ActiveUsersAsync(connection, range, default)),
                    ("D1 and D7 retention", () => queries.RetentionAsync(connection, range, default)),
                    ("first-session funnel", () => queries.FunnelAsync(connection, range, default)),
                    ("events per day and name (advert shows)", () => queries.EventsByDayAsync(connection, range, default)),
                    ("advert shows per location", () => queries.AdLocationsAsync(connection, range, default)),
                    ("red packets and money per day", () => queries.CreditsByDayAsync(connection, range, default)),
                    ("balance distribution", () => queries.BalancesAsync(connection, default)),
                    ("refusals per kind per day", () => queries.RefusalsAsync(connection, range, default)),
                    ("whole summary (own connection)", () => queries.SummaryAsync(range, default)),
                ];
                // One chart at a time, each awaited to its end, because a connection carries one
                // command at a time and overlapping queries would also disturb each other's times.
                foreach (var (chart, query) in charts)
                {
                    // Left out of the times, so that the cost of a first call, such as pages not
                    // yet in memory, does not weigh on the figures.
                    await query();
                    var times = new List<double>();
                    for (int i = 0; i < runs; i++)
                    {
                        var watch = Stopwatch.StartNew();
                        await query();
                        times.Add(watch.Elapsed.TotalMilliseconds);
                    }
                    times.Sort();
                    // With 7 runs this is index 3, the true middle. With an even count it is the
                    // upper of the two middle values, index 4 of 8. It needs at least one run.
                    double median = times[times.Count / 2];
                    // The label's first word picks the stricter goal, so the entry for the whole
                    // summary must go on starting with "whole".
                    bool whole = chart.StartsWith("whole", StringComparison.Ordinal);
                    // Only the 30 day span can miss. The times for 7 and 90 days are printed for
                    // comparison and leave the result alone.
                    bool miss = span == 30 && median >= (whole ? WholeGoalMilliseconds : GoalMilliseconds);
                    met &= !miss;
                    Console.WriteLine($"  {chart,-42} {median,8:F1} {times[^1],8:F1}{(miss ? "  over the goal" : "")}");
                }
            }
            // Late rows, the clock standing still: events reach a day of last week and one of two months ago,
            // a credit lands on yesterday's last hour, and a player who sends no events logs in.
            var lastWeek = ConsoleDays.Text(today0.AddDays(-5));
            // Inside the 90 days but outside the 30, so the 30 day summary does not cover this day
            // and the 90 day one does. The day five days back lies in both.
            var longAgo = ConsoleDays.Text(today0.AddDays(-60));
            // 23:59:00 of yesterday in UTC, close enough to midnight that a day boundary drawn
            // wrongly would move the credit to today and show in the check of yesterday's money.
            long yesterdayEnd = all.StartSeconds(today0) - 60;
            // The day column holds a past day while received_at is the present, which is what
            // makes these rows late. Fresh GUIDs in the event ids let a kept schema take such rows
            // again on a later run.
            await ExecuteAsync(database, "INSERT INTO events (user_id, event_id, name, props, at, day, received_at) VALUES " +
                $"(1, 'late-{Guid.NewGuid():N}', 'ad_rv_show', '{{\"location\":\"revive\"}}', now(), '{lastWeek}', extract(epoch FROM now())::bigint), " +
                $"(2, 'late-{Guid.NewGuid():N}', 'start', '{{}}', now(), '{longAgo}', extract(epoch FROM now())::bigint), " +
                $"(3, 'late-{Guid.NewGuid():N}', '{ConsoleRollup.RevenueEvent}', '{{\"amount\":\"0.0125\"}}', now(), '{lastWeek}', extract(epoch FROM now())::bigint)");
            // Adds to credits alone and leaves users.total_money as it is. The check of the money
            // owed reads only that column, so it is not upset by this row.
            await ExecuteAsync(database, $"INSERT INTO credits (user_id, credit_id, money, ad_count, created_at) VALUES (4, 'late-{Guid.NewGuid():N}', 0.25, 1, {yesterdayEnd})");
            // A login makes a user active on a day even without an event, which the UNION in the
            // check below counts too. A kept schema may hold the row already, hence ON CONFLICT DO
            // NOTHING.
            await ExecuteAsync(database, $"INSERT INTO login_days (user_id, day) VALUES (99999, '{longAgo}') ON CONFLICT DO NOTHING");
            // Thirty days counting today. It holds the two late days that the printed line speaks
            // of: the one five days back and yesterday.
            var month = ConsoleDays.Parse(ConsoleDays.Text(today0.AddDays(-29)), ConsoleDays.Text(today0), clock, out _)!;
            var late = Stopwatch.StartNew();
            await queries.SummaryAsync(month, default);
            var lateTime = late.Elapsed;
            late.Restart();
            // The same summary with no new rows in between, to show beside the first how much of
            // its time went into the late days.
            await queries.SummaryAsync(month, default);
            var nextTime = late.Elapsed;
            bool lateMet = lateTime.TotalMilliseconds < LateGoalMilliseconds;
            met &= lateMet;
            Console.WriteLine($"summary of 30 days right after late rows on 2 of its days: {lateTime.TotalMilliseconds:F0} ms" +
                (lateMet ? "" : $"  over the goal of {LateGoalMilliseconds} ms") + $" (the next one: {nextTime.TotalMilliseconds:F0} ms)");
            late.Restart();
            // Kept, unlike the earlier summaries, because the checks below compare its figures
            // with the tables.
            var after = await queries.SummaryAsync(all, default);
            Console.WriteLine($"then of {Days} days, the late day two months ago summed anew: {late.Elapsed.TotalMilliseconds:F0} ms");

            // The figures of those days, against a count straight from the tables.
            async Task<bool> SameAsync(string what, decimal shown, string sql)
            {
                // Exact, with no tolerance. Decimals compare by value, so 12.5 and 12.50 are equal
                // whatever scale the database returns.
                decimal counted = await ScalarAsync(database, sql);
                if (counted == shown) return true;
                Console.WriteLine($"  {what}: the console shows {shown}, the tables hold {counted}");
                return false;
            }
            // Single throws if the day is missing or appears twice, so the days asked for must lie
            // within the 90 day range.
            DayNumbers Shown(string day) => after.Days.Single(d => d.Day == day);
            var yesterday = ConsoleDays.Text(today0.AddDays(-1));
            // Joined with & and not &&, so that the later checks still run after one fails and
            // each difference gets its own line.
            bool exact = await SameAsync($"rewarded shows of {lastWeek}", Shown(lastWeek).RewardedShows,
                    $"SELECT count(*) FROM events WHERE day = '{lastWeek}' AND name = 'ad_rv_show'")
                & await SameAsync($"active users of {longAgo}", Shown(longAgo).ActiveUsers,
                    $"SELECT count(*) FROM (SELECT user_id FROM events WHERE day = '{longAgo}' UNION SELECT user_id FROM login_days WHERE day = '{longAgo}') AS a")
                & await SameAsync($"money credited on {yesterday}", Shown(yesterday).MoneyCredited,
                    $"SELECT sum(money) FROM credits WHERE money > 0 AND created_at >= {all.StartSeconds(today0.AddDays(-1))} AND created_at < {all.StartSeconds(today0)}")
                & await SameAsync($"advert revenue of {lastWeek}", Shown(lastWeek).AdRevenue,
                    $"SELECT coalesce(sum((props::jsonb ->> 'amount')::numeric), 0) FROM events WHERE day = '{lastWeek}' AND name = '{ConsoleRollup.RevenueEvent}'")
                & await SameAsync("money owed", decimal.Parse(after.MoneyOwed, CultureInfo.InvariantCulture), "SELECT sum(total_money) FROM users");
            Console.WriteLine(exact ? "the late days' figures equal the tables' counts" : "the console's figures differ from the tables");
            met &= exact;

            Console.WriteLine(met
                ? $"goal met: first summary below {FirstGoalSeconds} s, every chart's query below {GoalMilliseconds} ms and the whole summary below " +
                  $"{WholeGoalMilliseconds} ms on 30 days, below {LateGoalMilliseconds} ms after late rows, every figure checked exact"
                : "goal missed");
            return met ? 0 : 1;
        }
        finally
        {
            // Variables declared with await using inside the try are disposed before this point,
            // so their connections are no longer in use. Clearing the pools closes the idle ones
            // before the schema goes.
            NpgsqlConnection.ClearAllPools();
            // Runs after a failure too. A schema named with --schema is never dropped, with or
            // without --keep. The admin string is used because the schema was created through it.
            if (!args.Contains("--keep") && reused is null) await ExecuteAsync(admin, $"DROP SCHEMA {schema} CASCADE");
            else Console.WriteLine($"kept schema {schema}");
        }
    }

    /// <summary>
    /// Users join evenly over the 90 days up to today; each sends its first session on its first day, then
    /// events on days after it, fewer the further from the join (an exponential with a mean of 8 days; one
    /// that would fall after today falls anywhere between the join and today instead). Credits likewise.
    /// Balances gather towards the low end, a few near and past 100.
    /// </summary>
    private static async Task SeedAsync(string database, int users, int eventsPerUser, long todayStart)
    {
        // Start of the first of the 90 days. User g joins at first + (g - 1) * span / users: of
        // 100,000 users the first joins exactly then, and the last 7,775,922 seconds later, about
        // 78 seconds before today ends.
        long first = todayStart - (Days - 1) * 86400L;
        // Fills the placeholders in as text. They are all integers, so no quoting is needed. No
        // placeholder's name may begin with another's, or the shorter one would be replaced inside
        // the longer.
        string Sql(string text) => text
            .Replace("@users", users.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("@first", first.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("@span", (Days * 86400L).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("@perUser", eventsPerUser.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("@today", todayStart.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Cubing the random number pulls balances down: half lie below 110 * 0.125 = 13.75, and
        // about 3 in 100 pass 100. The cast of g to bigint matters, because the product with the
        // span, 7,776,000, would overflow a 32-bit integer.
        await ExecuteAsync(database, Sql(
            """
            INSERT INTO users (user_id, device_id, device, channel, total_money, ad_count, create_time, last_login_time,
                login_time, login_local_day, create_version, current_version, login_day, login_num)
            SELECT g, 'bench-' || g, 1, 'velmora', round((110 * random() ^ 3)::numeric, 2), 0,
                @first + (g::bigint - 1) * @span / @users, @today, @today, '', '1.0.0', '1.0.0', 1, 1
            FROM generate_series(1, @users) AS g
            """));
        // Events 1 to 6 are the first session, a minute apart with fixed names. Later names step
        // through twelve entries: user 1's event 7 gives 1 + 50 % 12 = 3, an ad_rv_show. As
        // random() stays below 1, ln never meets zero. The term k * 0 adds nothing, but ties the
        // subquery to the event, so each gets its own draw. Event ids repeat between users and are
        // unique only within one.
        await ExecuteAsync(database, Sql(
            """
            INSERT INTO events (user_id, event_id, name, props, at, day, received_at)
            SELECT u.user_id, 'e' || k, picked.name,
                CASE WHEN picked.name = 'ad_rv_show'
                    THEN '{"location":"' || (ARRAY['double_reward','lucky_wheel','red_packet','revive','daily_task'])[1 + (k % 5)] || '"}'
                    ELSE '{}' END,
                to_timestamp(when_at), to_char(to_timestamp(when_at) AT TIME ZONE 'UTC', 'YYYY-MM-DD'), when_at
            FROM users AS u
            CROSS JOIN generate_series(1, @perUser) AS k
            CROSS JOIN LATERAL (SELECT u.create_time + (-ln(1 - random()) * 8 * 86400)::bigint + k * 0 AS later) AS drawn
            CROSS JOIN LATERAL (SELECT CASE WHEN k <= 6 THEN u.create_time + k * 60
                WHEN drawn.later < @today + 86400 THEN drawn.later
                ELSE u.create_time + (random() * (@today + 86399 - u.create_time))::bigint END AS when_at) AS t
            CROSS JOIN LATERAL (SELECT CASE
                WHEN k = 1 THEN 'Reg' WHEN k = 2 THEN 'start' WHEN k = 3 THEN 'new_user_megrge_1'
                WHEN k = 4 THEN 'red_cash_first_show' WHEN k = 5 THEN 'red_cash_first_click_open' WHEN k = 6 THEN 'ad_rv_show'
                ELSE (ARRAY['start','ad_rv_show','ad_rv_show','ad_inter_request','ad_inter_show','ad_native_show','ad_native_show',
                    'red_cash_dialog_show','red_cash_dialog_click_open','new_user_megrge_3','__register','__login'])[1 + (k * 7 + u.user_id) % 12]
                END AS name) AS picked
            """));
        // Twenty credits a user, of 0.01 to 1.00 each, timed by the same draw as the later events.
        // The balances in users were drawn separately, so they do not equal the sum of these rows.
        await ExecuteAsync(database, Sql(
            """
            INSERT INTO credits (user_id, credit_id, money, ad_count, created_at)
            SELECT u.user_id, 'c' || u.user_id || '-' || k, round((0.01 + random() * 0.99)::numeric, 2), 1,
                CASE WHEN drawn.later < @today + 86400 THEN drawn.later
                    ELSE u.create_time + (random() * (@today + 86399 - u.create_time))::bigint END
            FROM users AS u CROSS JOIN generate_series(1, 20) AS k
            CROSS JOIN LATERAL (SELECT u.create_time + (-ln(1 - random()) * 8 * 86400)::bigint + k * 0 AS later) AS drawn
            """));
        // One row per day and kind, 90 * 9 = 810, with counts from 0 to 50. It has no
        // placeholders, so it skips Sql, and it takes today from the database's current_date and
        // not from todayStart.
        await ExecuteAsync(database,
            """
            INSERT INTO refusals (day, kind, count)
            SELECT to_char(current_date - d, 'YYYY-MM-DD'), kind, (random() * 50)::bigint
            FROM generate_series(0, 89) AS d
            CROSS JOIN unnest(ARRAY['over_table','replay','daily_ceiling','rate_limit','bad_signature','bad_token','bad_input',
                'new_accounts','connections']) AS kind
            """);
    }

    /// <summary>
    /// Sets the timeout to 0 itself because the admin connection string does not carry it. The SQL
    /// runs as given, without parameters, so callers may only put in values that need no escaping.
    /// </summary>
    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Takes counts and sums alike, turning bigint and numeric into decimal. A NULL result throws,
    /// so a sum that may find no rows needs a coalesce, as the one of the advert revenue has.
    /// </summary>
    private static async Task<decimal> ScalarAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToDecimal(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// For count(*) only: PostgreSQL returns it as bigint, which unboxes to long. A sum of numeric
    /// values would fail the cast and belongs in ScalarAsync.
    /// </summary>
    private static async Task<long> CountAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Gives the argument after the first occurrence of the name, or null when the name is absent
    /// or stands last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The wall clock in UTC, moved on by hand to see the sums refreshed.</summary>
    private sealed class UtcClock : TimeProvider
    {
        /// <summary>
        /// Starts at zero, which leaves the system's time unchanged.
        /// </summary>
        private TimeSpan mAhead;

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + mAhead;

        /// <summary>
        /// Reports UTC whatever zone the machine is in, so that local days match the seed, which
        /// writes each event's day in UTC.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public void Advance(TimeSpan by) => mAhead += by;
    }
}
