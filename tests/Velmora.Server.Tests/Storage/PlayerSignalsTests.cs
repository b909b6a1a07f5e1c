using Velmora.Server.Storage;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Storage;

/// <summary>The signals the operator's withdrawal review reads, on both stores.</summary>
public sealed class PlayerSignalsTests
{
    private static readonly DateTimeOffset Now = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task SignalsCountTheAddresssAccountsOfThatDayThePaceRefusalsAndTheAdvertsPerPacket(string kind)
    {
        await using var under = await StoreUnderTest.OpenAsync(kind, Now);
        var store = SqlGameStore.Open(StoreDatabase(under), new CreditRules(null, int.MaxValue, int.MaxValue) { BurstCredits = 2, PaceCreditsPerDay = 1 });
        await using var _ = store;
        // Three accounts from one address that day, one from it the next day, one from another address.
        var farm = await LoginAsync(store, "farm-1", "10.0.0.1", Now);
        await LoginAsync(store, "farm-2", "10.0.0.1", Now);
        await LoginAsync(store, "farm-3", "10.0.0.1", Now.AddHours(1));
        await LoginAsync(store, "farm-4", "10.0.0.1", Now.AddDays(1));
        var person = await LoginAsync(store, "person", "10.0.0.2", Now);
        // Two money credits with an advert each, an advert report of 0, an advert view; then two credits past the pace.
        var outcome = await store.CreditAsync(new CreditOrder(farm.UserId,
            [new CreditLine(0.30m, 1, "c-1"), new CreditLine(0.30m, 1, "c-2"), new CreditLine(0, 1, null), new CreditLine(0.30m, 1, "c-3"),
             new CreditLine(0.30m, 1, "c-4")], null, Now, "2025-03-10"), default);
        await store.RecordAdViewAsync(new AdView(farm.UserId, 1, "hammer", Now) { Day = "2025-03-10" }, default);

        Assert.Equal([CreditVerdict.Applied, CreditVerdict.Applied, CreditVerdict.Applied, CreditVerdict.PaceCeiling, CreditVerdict.PaceCeiling],
            outcome.Verdicts);
        Assert.Equal(new PlayerSignals(3, 2, 2.00m), await store.SignalsAsync(farm.UserId, default));
        Assert.Equal(new PlayerSignals(1, 0, 0m), await store.SignalsAsync(person.UserId, default));
        Assert.Equal(new PlayerSignals(0, 0, 0m), await store.SignalsAsync(99_999, default));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task AnAddressMakesItsAccountsOfTheDayAndNoMoreWhileItsDevicesStillLogIn(string kind)
    {
        await using var under = await StoreUnderTest.OpenAsync(kind, Now);
        var store = SqlGameStore.Open(StoreDatabase(under), CreditRules.Unchecked with { NewAccountsPerAddressPerDay = 2 });
        await using var _ = store;
        await LoginAsync(store, "a", "10.0.0.1", Now);
        await LoginAsync(store, "b", "10.0.0.1", Now);

        await Assert.ThrowsAsync<NewAccountsExhausted>(() => LoginAsync(store, "c", "10.0.0.1", Now));
        await LoginAsync(store, "a", null, Now);
        await LoginAsync(store, "c", "10.0.0.2", Now);
        await LoginAsync(store, "d", "10.0.0.1", Now.AddDays(1));
    }

    private static string StoreDatabase(StoreUnderTest under) => under.Database;

    private static Task<UserRecord> LoginAsync(SqlGameStore store, string device, string? address, DateTimeOffset at) =>
        store.LoginAsync(StoreUnderTest.Visit(device, at, "hash-" + device + at.Ticks) with { NewAccountAddress = address }, default);
}
