/*
 * Checks the figures of console/api/summary against three things: the constants of ConsoleDataSet,
 * a Recount made from the tables, and the figures expected after rows are added or deleted behind
 * the server's back. In those last tests a first summary is asked for before the tables change, so
 * that the second shows whether the console keeps up. SummaryAsync signs in anew for each request
 * and returns the parsed JSON. The remaining tests cover the default range, refused ranges and,
 * through ConsoleDays directly, where a day starts in different time zones.
 */
using System.Net;
using System.Text.Json;
using Velmora.Server.Features.Console;

namespace Velmora.Server.Tests.Console;

public sealed class ConsoleSummaryTests
{
    /// <summary>
    /// A skippable theory, because the postgres case is skipped where there is no PostgreSQL to
    /// test on; a plain theory would report that as a failure.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task TheSummaryCountsTheDataSetForEveryChart(string kind)
    {
        await using var console = await ConsoleServer.StartAsync(kind);
        var summary = await SummaryAsync(console, $"?from={ConsoleDataSet.From}&to={ConsoleDataSet.To}");

        Assert.Equal(ConsoleDataSet.NewUsers, summary.GetProperty("newUsers").GetInt64());
        Assert.Equal(ConsoleDataSet.ActiveUsers, summary.GetProperty("activeUsers").GetInt64());
        // Both sides are sorted by name, so the order of the JSON members does not matter here,
        // but a missing or extra event name fails.
        Assert.Equal(ConsoleDataSet.EventCounts.OrderBy(e => e.Key),
            summary.GetProperty("events").EnumerateObject().Select(e => KeyValuePair.Create(e.Name, e.Value.GetInt64())).OrderBy(e => e.Key));

        var days = summary.GetProperty("days").EnumerateArray().ToArray();
        // Both ends of the range count: 03-01 to 03-10 is ten days.
        Assert.Equal(10, days.Length);
        foreach (var day in days)
        {
            var name = day.GetProperty("day").GetString()!;
            // The data set lists only days on which something happened. GetValueOrDefault gives
            // zero for the rest, so a quiet day must still be in the answer, with zeros.
            Assert.Equal(ConsoleDataSet.NewUsersByDay.GetValueOrDefault(name), day.GetProperty("newUsers").GetInt64());
            Assert.Equal(ConsoleDataSet.ActiveUsersByDay.GetValueOrDefault(name), day.GetProperty("activeUsers").GetInt64());
            var shows = ConsoleDataSet.AdShowsByDay.GetValueOrDefault(name);
            Assert.Equal(shows, (day.GetProperty("rewardedShows").GetInt64(), day.GetProperty("interstitialShows").GetInt64(),
                day.GetProperty("nativeShows").GetInt64()));
            Assert.Equal(ConsoleDataSet.CreditsByDay.GetValueOrDefault(name),
                (day.GetProperty("redPackets").GetInt64(), day.GetProperty("moneyCredited").GetDecimal()));
        }

        var retention = summary.GetProperty("retention").EnumerateArray()
            .ToDictionary(c => c.GetProperty("day").GetString()!, c => (c.GetProperty("users").GetInt64(), Count(c, "day1"), Count(c, "day7")));
        // Only the cohorts the data set names are compared here; the two empty ones follow.
        foreach (var (day, expected) in ConsoleDataSet.Retention) Assert.Equal(expected, retention[day]);
        // A day with nobody new has nothing to keep; a later day that has come counts zero, one still ahead nothing.
        Assert.Equal((0L, 0L, (long?)0L), retention["2025-03-03"]);
        // Seven days after 03-03 is 03-10, which is today and so counts as come; seven days after
        // 03-04 is 03-11, still ahead, so the figure is null and not zero.
        Assert.Equal((0L, 0L, (long?)null), retention["2025-03-04"]);

        // Compared in place without sorting: the steps have to come in funnel order, and the names
        // below must follow the same order.
        Assert.Equal(ConsoleDataSet.Funnel, summary.GetProperty("funnel").EnumerateArray().Select(s => s.GetProperty("users").GetInt64()));
        Assert.Equal(["Reg", "start", "new_user_megrge_1", "red_cash_first_show", "red_cash_first_click_open", "ad_rv_show"],
            summary.GetProperty("funnel").EnumerateArray().Select(s => s.GetProperty("event").GetString()));
        Assert.Equal(ConsoleDataSet.AdLocations, summary.GetProperty("adLocations").EnumerateArray()
            .Select(a => (a.GetProperty("kind").GetString()!, a.GetProperty("location").GetString()!, a.GetProperty("shows").GetInt64())));

        var balances = summary.GetProperty("balances");
        Assert.Equal(ConsoleDataSet.BalanceBuckets, balances.GetProperty("buckets").EnumerateArray().Select(b => b.GetProperty("users").GetInt64()));
        Assert.Equal(ConsoleDataSet.NearWithdrawal, balances.GetProperty("nearWithdrawal").GetInt64());
        Assert.Equal(ConsoleDataSet.AtWithdrawal, balances.GetProperty("atWithdrawal").GetInt64());
        Assert.Equal(5, balances.GetProperty("users").GetInt64());

        // Only the expected rows are sorted, so the answer itself has to list refusals by day and
        // then by kind in ordinal order.
        Assert.Equal(ConsoleDataSet.RefusalsInRange.OrderBy(r => r.Day).ThenBy(r => r.Kind, StringComparer.Ordinal),
            summary.GetProperty("refusals").EnumerateArray()
                .Select(r => (r.GetProperty("day").GetString()!, r.GetProperty("kind").GetString()!, r.GetProperty("count").GetInt64())));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task EveryFigureIsARecountOfTheTablesAfterLateCreditsEventsAndLogins(string kind)
    {
        await using var console = await ConsoleServer.StartAsync(kind);
        // From 02-20: a day over 14 days before today is open to late rows like any other.
        var query = $"?from=2025-02-20&to={ConsoleDataSet.To}";
        // The answer is dropped on purpose. The console must have worked out these days once
        // before the late rows arrive; otherwise the next request would be a first count and show
        // nothing about catching up.
        await SummaryAsync(console, query);

        // With the clock standing still: late events on 03-03 and 02-21, a credit on 03-02 with no event
        // beside it, logins of players who send no events, and advert revenue.
        await using (var connection = await ConsoleDataSet.OpenAsync(console.Database))
        {
            await ConsoleDataSet.AddEventAsync(connection, 5, "2025-03-03", "ad_rv_show", """{"location":"revive"}""");
            await ConsoleDataSet.AddEventAsync(connection, 5, "2025-02-21", "start", "{}");
            // The amount is a JSON string, not a number, because Recount.Revenue reads it with
            // GetString.
            await ConsoleDataSet.AddEventAsync(connection, 1, "2025-03-02", "__submit_payment", """{"amount":"0.0125"}""");
            await ConsoleDataSet.AddEventAsync(connection, 4, "2025-03-09", "__submit_payment", """{"amount":"0.3"}""");
            // A credit carries a moment instead of a day; 18:00 UTC falls on 03-02 because the
            // test clock's days are UTC days.
            await ConsoleDataSet.AddCreditAsync(connection, 2, new DateTimeOffset(2025, 3, 2, 18, 0, 0, TimeSpan.Zero), 0.20m);
            await ConsoleDataSet.AddLoginAsync(connection, 2, "2025-03-02");
            await ConsoleDataSet.AddLoginAsync(connection, 3, "2025-03-09");
            await ConsoleDataSet.AddLoginAsync(connection, 5, "2025-02-22");
        }
        var after = await SummaryAsync(console, query);
        // Read after the last insert, so the recount and the second summary see the same rows.
        var recount = await Recount.ReadAsync(console.Database);

        var days = after.GetProperty("days").EnumerateArray().ToArray();
        // Nine days from 02-20 to 02-28 and ten in March.
        Assert.Equal(19, days.Length);
        foreach (var day in days)
        {
            var name = day.GetProperty("day").GetString()!;
            Assert.Equal(recount.NewUsers(name), day.GetProperty("newUsers").GetInt64());
            // Active returns a set, so a user with both an event and a login on the day counts
            // once.
            Assert.Equal(recount.Active(name).Count, day.GetProperty("activeUsers").GetInt64());
            Assert.Equal((recount.Events(name, "ad_rv_show"), recount.Events(name, "ad_inter_show"), recount.Events(name, "ad_native_show")),
                (day.GetProperty("rewardedShows").GetInt64(), day.GetProperty("interstitialShows").GetInt64(), day.GetProperty("nativeShows").GetInt64()));
            Assert.Equal(recount.Credits(name), (day.GetProperty("redPackets").GetInt64(), day.GetProperty("moneyCredited").GetDecimal()));
            Assert.Equal(recount.Revenue(name), day.GetProperty("adRevenue").GetDecimal());
        }
        foreach (var cohort in after.GetProperty("retention").EnumerateArray())
        {
            var name = cohort.GetProperty("day").GetString()!;
            Assert.Equal(recount.NewUsers(name), cohort.GetProperty("users").GetInt64());
            // Returned gives null where the later day is still ahead, and the JSON must then hold
            // null as well. For the cohort of 02-20, day14 is 03-06 and has a count, while day30
            // is 03-22 and has none.
            foreach (var (member, back) in new[] { ("day1", 1), ("day3", 3), ("day7", 7), ("day14", 14), ("day30", 30) })
            {
                Assert.Equal(recount.Returned(name, back), Count(cohort, member));
            }
        }
        // Each user counts once over the whole range, so this is not the sum of the days' figures.
        Assert.Equal(recount.ActiveInRange("2025-02-20", ConsoleDataSet.To), after.GetProperty("activeUsers").GetInt64());
        // Only the recount is sorted, so the answer's own members must come in ordinal order of
        // name.
        Assert.Equal(recount.EventsByName("2025-02-20", ConsoleDataSet.To).OrderBy(e => e.Key, StringComparer.Ordinal),
            after.GetProperty("events").EnumerateObject().Select(e => KeyValuePair.Create(e.Name, e.Value.GetInt64())));
        Assert.Equal(MoneyText.Format(recount.Owed), after.GetProperty("moneyOwed").GetString());
        // The late rows did move the figures: u2's login on 03-02, u3's on 03-09, the event of 02-21.
        Assert.Equal(3, recount.Active("2025-03-02").Count);
        Assert.Single(recount.Active("2025-02-21"));
        // Advert revenue can be less than a cent; 0.0125 must come through without being rounded
        // to 0.01.
        Assert.Equal(0.0125m, days.Single(d => d.GetProperty("day").GetString() == "2025-03-02").GetProperty("adRevenue").GetDecimal());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task WhatTheConsoleKeepsOfEachUserGoesWithTheEventsPastTheRetention(string kind)
    {
        await using var console = await ConsoleServer.StartAsync(kind);
        var query = $"?from={ConsoleDataSet.From}&to={ConsoleDataSet.To}";
        // Makes the console count these users while their events still exist; without it there
        // would be nothing kept that could wrongly outlive them.
        await SummaryAsync(console, query);

        // The retention drops every event before 03-05: u3 was seen only on 03-02 and 03-03.
        await using (var connection = await ConsoleDataSet.OpenAsync(console.Database))
        await using (var drop = connection.CreateCommand())
        {
            // Days are yyyy-MM-dd text, so comparing them as text gives date order. Only events
            // are deleted; the other tables stay as they were.
            drop.CommandText = "DELETE FROM events WHERE day < '2025-03-05'";
            await drop.ExecuteNonQueryAsync();
        }
        var after = await SummaryAsync(console, query);

        Assert.Equal(4, after.GetProperty("activeUsers").GetInt64());
        // Only one user still has the first step; the events for the other steps were all among
        // the deleted ones.
        Assert.Equal([1L, 0, 0, 0, 0, 0], after.GetProperty("funnel").EnumerateArray().Select(s => s.GetProperty("users").GetInt64()));
        // The day totals name nobody and stay.
        Assert.Equal(2, after.GetProperty("days")[0].GetProperty("activeUsers").GetInt64());
    }

    [Fact]
    public async Task WithoutARangeTheLastThirtyDaysEndingTodayInTheServersZoneAreShown()
    {
        await using var console = await ConsoleServer.StartAsync();
        console.Clock.Advance(TimeSpan.FromHours(15)); // 2025-03-11 00:00 UTC

        // The sign-in happens inside this call, after the clock has moved. A session opened before
        // the fifteen hours would be past its eight by now.
        var summary = await SummaryAsync(console, "");

        Assert.Equal("2025-03-11", summary.GetProperty("today").GetString());
        Assert.Equal("2025-03-11", summary.GetProperty("to").GetString());
        // Thirty days with both ends counted: 19 from 02-10 to 02-28 and 11 from 03-01 to 03-11.
        Assert.Equal("2025-02-10", summary.GetProperty("from").GetString());
        Assert.Equal(ConsoleDays.DefaultDays, summary.GetProperty("days").GetArrayLength());
        Assert.Equal(5, summary.GetProperty("newUsers").GetInt64());
        // The range spans two rows of activity bits (they start every 60 days, one on 03-11): each user once.
        Assert.Equal(5, summary.GetProperty("activeUsers").GetInt64());
    }

    /// <summary>
    /// In turn: no end, a month of one digit, the end before the start, a range of 375 days, stray
    /// characters, a day that does not exist, and dates at both ends of the calendar, where date
    /// arithmetic can overflow and must still give 400 rather than a server error.
    /// </summary>
    [Theory]
    [InlineData("?from=2025-03-01")]
    [InlineData("?from=2025-03-01&to=2025-3-10")]
    [InlineData("?from=2025-03-10&to=2025-03-01")]
    [InlineData("?from=2024-03-01&to=2025-03-10")]
    [InlineData("?from=2025-03-01'--&to=2025-03-10")]
    [InlineData("?from=2025-02-30&to=2025-03-10")]
    [InlineData("?from=0001-01-01&to=0001-01-31")]
    [InlineData("?from=9999-12-01&to=9999-12-31")]
    public async Task AMalformedRangeIsRefused(string query)
    {
        await using var console = await ConsoleServer.StartAsync(seeded: false);
        // Without a session the request would be refused for that reason, and the range would not
        // be what is tested.
        var cookie = (await console.SignInAsync(ConsoleServer.Password)).Cookie;

        using var answer = await console.GetAsync("console/api/summary" + query, cookie);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    /// <summary>
    /// The number is the hours from midnight UTC of the date to the start of the local day.
    /// Shanghai is eight hours ahead, hence -8. Berlin is still one hour ahead when 03-30 begins
    /// and two when 03-31 does, as its clocks change during the 30th. Havana's 0 is replaced by 5
    /// below.
    /// </summary>
    [Theory]
    [InlineData("UTC", "2025-03-30", 0)]
    [InlineData("Asia/Shanghai", "2025-03-09", -8)]
    [InlineData("Europe/Berlin", "2025-03-30", -1)]
    [InlineData("Europe/Berlin", "2025-03-31", -2)]
    [InlineData("America/Havana", "2025-03-09", 0)]
    public void ADayStartsAtTheFirstLocalTimeThatExists(string zone, string day, int hoursFromUtcMidnight)
    {
        var clock = new ServerClock(new ZoneClock(TimeZoneInfo.FindSystemTimeZoneById(zone)));
        var range = ConsoleDays.Parse(day, day, clock, out _)!;
        // AssumeUniversal reads the date as midnight UTC, so the expected value does not depend on
        // the zone of the machine running the test.
        var midnight = DateTimeOffset.ParseExact(day, "yyyy-MM-dd", null, System.Globalization.DateTimeStyles.AssumeUniversal);
        // Havana's clocks jump from midnight to one o'clock: its day begins at 01:00 local, 05:00 UTC.
        int expected = zone == "America/Havana" ? 5 : hoursFromUtcMidnight;

        Assert.Equal(midnight.AddHours(expected).ToUnixTimeSeconds(), range.StartSeconds(range.From));
    }

    /// <summary>
    /// The kind is checked first because GetInt64 throws on a JSON null. A member that is missing
    /// altogether also throws, so it is not taken for a day still ahead.
    /// </summary>
    private static long? Count(JsonElement cohort, string name) =>
        cohort.GetProperty(name).ValueKind == JsonValueKind.Null ? null : cohort.GetProperty(name).GetInt64();

    /// <summary>
    /// Each call is a sign-in and so uses one of the address's tries for the minute; a test that
    /// calls this in a loop would run into the limit.
    /// </summary>
    private static async Task<JsonElement> SummaryAsync(ConsoleServer console, string query)
    {
        var cookie = (await console.SignInAsync(ConsoleServer.Password)).Cookie;
        using var answer = await console.GetAsync("console/api/summary" + query, cookie);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // The element belongs to the document, which is disposed on return; the clone stays
        // readable after that.
        return document.RootElement.Clone();
    }

    private sealed class ZoneClock(TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;
    }
}
