using Velmora.Server.Storage;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Storage;

/// <summary>The same cases on SQLite and on PostgreSQL.</summary>
public sealed class GameStoreTests : IClassFixture<PostgresSkipNote>
{
    private static readonly DateTimeOffset Start = new(2025, 3, 10, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Both rows run the same body, so a difference in behaviour between the two databases shows as
    /// one failing row.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task LoginCreatesTheUserOnceAndCountsLoginsAndDays(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);

        var first = await store.Store.LoginAsync(Visit("device-1", Start, "hash-1"), default);
        var again = await store.Store.LoginAsync(Visit("device-1", Start.AddHours(1), "hash-2"), default);
        var nextDay = await store.Store.LoginAsync(Visit("device-1", Start.AddDays(1), "hash-3"), default);
        // Uses the earlier time Start again, which is harmless because counts and days are kept
        // per device.
        var other = await store.Store.LoginAsync(Visit("device-2", Start, "hash-4"), default);

        Assert.Equal((1, 1), (first.LoginNum, first.LoginDay));
        Assert.Equal((2, 1), (again.LoginNum, again.LoginDay));
        Assert.Equal((3, 2), (nextDay.LoginNum, nextDay.LoginDay));
        Assert.Equal(first.UserId, nextDay.UserId);
        Assert.NotEqual(first.UserId, other.UserId);
        Assert.Equal(Start, nextDay.CreateTime);
        // The third login reports the second one's time here, while CreateTime stays at the first.
        Assert.Equal(Start.AddHours(1), nextDay.LastLoginTime);
        Assert.Equal(Start.AddDays(1), nextDay.LoginTime);
        Assert.Equal(0m, nextDay.TotalMoney);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task TokensAreReplacedByTheNextLoginAndExpire(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var user = await store.Store.LoginAsync(Visit("device-1", Start, "hash-1"), default);
        await store.Store.LoginAsync(Visit("device-1", Start, "hash-2"), default);

        // Asked at the very time of both logins, so hash-1 is refused because it was replaced, not
        // because it expired.
        Assert.Null(await store.Store.FindUserByTokenAsync("hash-1", Start, default));
        Assert.Equal(user.UserId, await store.Store.FindUserByTokenAsync("hash-2", Start.AddDays(29), default));
        // The expiry instant itself is already too late: day 29 is accepted, exactly day 30 is
        // not.
        Assert.Null(await store.Store.FindUserByTokenAsync("hash-2", Start.AddDays(30), default));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ConcurrentCreditsAddUpExactlyAndRepeatedIdsCountOnce(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var user = await store.Store.LoginAsync(Visit("device-1", Start, "hash-1"), default);

        // 40 distinct credits of 0.01 .. 0.40, each sent three times at once, plus 10 credits without id.
        var credits = Enumerable.Range(1, 40)
            .SelectMany(n => Enumerable.Repeat(new Credit(user.UserId, n / 100m, 1, "credit-" + n, Start), 3))
            .Concat(Enumerable.Repeat(new Credit(user.UserId, 0.10m, 1, null, Start), 10));
        // Starts 130 calls on the thread pool, 40 times 3 plus 10, so that copies of the same id
        // compete with each other.
        var results = await Task.WhenAll(credits.Select(credit => Task.Run(() => store.Store.CreditAsync(credit, default))));

        // One of each three copies applies, which gives 40, and all 10 without an id apply, since
        // there is nothing to match them by.
        Assert.Equal(50, results.Count(result => result.Applied));
        var after = await store.Store.LoginAsync(Visit("device-1", Start, "hash-2"), default);
        // 0.01 to 0.40 add up to 8.20, and ten times 0.10 is 1.00. Decimals keep the comparison
        // exact.
        Assert.Equal(8.20m + 1.00m, after.TotalMoney);
        Assert.Equal(50, after.AdCount);
        // Every credit is positive, so the balance only rises and the highest one reported must be
        // the final one. A lost update would break this.
        Assert.Equal(after.TotalMoney, results.Max(result => result.TotalMoney));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task AnIdBookedToTwoAccountsBeforeTheRuleKeepsItsMoneyAndCountsOnceAfter(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var first = await store.Store.LoginAsync(Visit("device-1", Start, "hash-1"), default);
        var second = await store.Store.LoginAsync(Visit("device-2", Start, "hash-2"), default);
        await store.Store.CreditAsync(new Credit(first.UserId, 0.30m, 1, "same-id", Start), default);
        // What an earlier version let happen: the same id booked to a second account.
        await store.SqlAsync("DROP INDEX credits_once");
        await store.SqlAsync($"INSERT INTO credits (user_id, credit_id, money, ad_count, created_at) VALUES ({second.UserId}, 'same-id', {(kind == "sqlite" ? "30" : "0.30")}, 1, 0)");

        await using var restarted = store.Reopen();
        await restarted.PrepareAsync(Start, default);

        Assert.Equal(1L, Convert.ToInt64(await store.SqlAsync("SELECT COUNT(*) FROM credits WHERE credit_id = 'same-id'")));
        Assert.Equal(first.UserId, Convert.ToInt64(await store.SqlAsync("SELECT user_id FROM credits WHERE credit_id = 'same-id'")));
        Assert.Equal(2L, Convert.ToInt64(await store.SqlAsync("SELECT COUNT(*) FROM credits")));
        var again = await restarted.CreditAsync(new CreditOrder(second.UserId, [new CreditLine(0.30m, 1, "same-id")], null, Start, "2025-03-10"), default);
        Assert.Equal(CreditVerdict.Repeat, again.Verdicts[0]);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ARepeatedCreditReportsTheBalanceWithoutAddingToIt(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var user = await store.Store.LoginAsync(Visit("device-1", Start, "hash-1"), default);

        var first = await store.Store.CreditAsync(new Credit(user.UserId, 99.99m, 1, "credit-1", Start), default);
        // The amount differs on purpose: the id alone decides that it is a repeat, and the 50 is
        // ignored.
        var repeat = await store.Store.CreditAsync(new Credit(user.UserId, 50m, 1, "credit-1", Start), default);

        Assert.Equal(new CreditResult(99.99m, true), first);
        Assert.Equal(new CreditResult(99.99m, false), repeat);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task PreparingAgainKeepsTheDataAndDropsExpiredTokens(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var user = await store.Store.LoginAsync(Visit("device-1", Start, "hash-1"), default);
        await store.Store.CreditAsync(new Credit(user.UserId, 0.30m, 1, null, Start), default);
        // The quotes in the place check that the text is stored as a value and does not end an SQL
        // string.
        await store.Store.RecordAdViewAsync(new AdView(user.UserId, 1, "it's a 'place'", Start), default);

        await using var reopened = store.Reopen();
        // Day 31 lies past the 30 days a token lasts, so preparing the store has an expired token
        // to drop.
        await reopened.PrepareAsync(Start.AddDays(31), default);

        // Asked as of Start, when hash-1 was still valid, so null means that the row is gone and
        // not merely expired.
        Assert.Null(await reopened.FindUserByTokenAsync("hash-1", Start, default));
        var again = await reopened.LoginAsync(Visit("device-1", Start.AddDays(31), "hash-2"), default);
        // The balance and the first login survived: this login is the second, on a second day.
        Assert.Equal((0.30m, 2, 2), (again.TotalMoney, again.LoginNum, again.LoginDay));
    }

    private static LoginVisit Visit(string deviceId, DateTimeOffset now, string tokenHash) => StoreUnderTest.Visit(deviceId, now, tokenHash);
}
