using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Server.Features.Events;
using Velmora.Server.Storage;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Storage;

/// <summary>The analytics events on SQLite and on PostgreSQL: once per user and id, deleted by whole days.</summary>
public sealed class EventStoreTests
{
    private static readonly DateTimeOffset Start = new(2025, 3, 10, 9, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task AnIdIsKeptOncePerUserAndTwoUsersMayShareOne(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);

        // The counts show what was new: two here, then only e-3 because e-2 is known, then e-1
        // once more because it belongs to another user.
        var first = await store.Store.AddEventsAsync([Event(1, "e-1", Start), Event(1, "e-2", Start)], Start, default);
        var again = await store.Store.AddEventsAsync([Event(1, "e-2", Start), Event(1, "e-3", Start)], Start, default);
        var otherUser = await store.Store.AddEventsAsync([Event(2, "e-1", Start)], Start, default);

        Assert.Equal((2, 1, 1), (first, again, otherUser));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task TheRetentionDeletesWholeDaysBeforeItsWindowInChunks(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var clock = new ManualClock(Start);
        // With two event days and today the 10th, the 8th is the first day kept: today and the two
        // days before it.
        var settings = new ServerSettings { ApplicationId = "a", SigningSecret = "s", Database = "d", EventDays = 2 };
        var retention = new EventRetention(store.Store, new ServerClock(clock), settings, NullLogger<EventRetention>.Instance);
        // 12,000 events on the 7th (more than one delete takes), one late on the 7th, one early on the 8th, one today.
        for (int batch = 0; batch < 60; batch++)
        {
            // 60 batches of 200 make 12,000 events, with ids that differ by batch and number so
            // that none is dropped as a repeat.
            await store.Store.AddEventsAsync(
                [.. Enumerable.Range(0, 200).Select(n => Event(1, $"old-{batch}-{n}", Start.AddDays(-3)))], Start, default);
        }
        await store.Store.AddEventsAsync(
            [Event(1, "late-7th", new DateTimeOffset(2025, 3, 7, 23, 59, 59, TimeSpan.Zero)),
             Event(1, "early-8th", new DateTimeOffset(2025, 3, 8, 0, 0, 0, TimeSpan.Zero)),
             Event(1, "today", Start)], Start, default);

        Assert.Equal("2025-03-08", retention.FirstKeptDay(Start));
        // The 12,000 old events and late-7th. One call must carry on until nothing is left, as the
        // second sweep finding 0 confirms.
        Assert.Equal(12_001, await retention.SweepAsync(default));
        Assert.Equal(0, await retention.SweepAsync(default));
        // What is left is still there: adding it again adds nothing.
        Assert.Equal(0, await store.Store.AddEventsAsync([Event(1, "early-8th", Start.AddDays(-2)), Event(1, "today", Start)], Start, default));
        // Its row is gone, so the id counts as new again.
        Assert.Equal(1, await store.Store.AddEventsAsync([Event(1, "late-7th", Start)], Start, default));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task TheDaysAUserLoggedInGoWithTheEventsOfThoseDays(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var settings = new ServerSettings { ApplicationId = "a", SigningSecret = "s", Database = "d", EventDays = 2 };
        var retention = new EventRetention(store.Store, new ServerClock(new ManualClock(Start)), settings, NullLogger<EventRetention>.Instance);
        foreach (var days in new[] { -3, -2, 0 })
        {
            var at = Start.AddDays(days);
            await store.Store.LoginAsync(StoreUnderTest.Visit("device-1", at, "token-" + days), default);
        }

        await retention.SweepAsync(default);

        await using var connection = await Velmora.Server.Tests.Console.ConsoleDataSet.OpenAsync(store.Database);
        await using var read = connection.CreateCommand();
        read.CommandText = "SELECT day FROM login_days ORDER BY day";
        var kept = new List<string>();
        await using (var reader = await read.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync()) kept.Add(reader.GetString(0));
        }
        Assert.Equal(["2025-03-08", "2025-03-10"], kept);
    }

    /// <summary>
    /// The last argument is the UTC day of the event, so 23:59:59 on the 7th and midnight on the
    /// 8th fall on different sides of the cut.
    /// </summary>
    private static StoredEvent Event(long userId, string id, DateTimeOffset at) =>
        new(userId, id, "start", "{}", at, at.UtcDateTime.ToString("yyyy-MM-dd"));
}
