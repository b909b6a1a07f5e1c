using System.Globalization;
using System.Net;
using Velmora.Server.Storage;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>The pace of play the money credits are held to, and the key an address is counted under.</summary>
public sealed class PlayPaceTests
{
    [Theory]
    // Merges per packet, advert seconds: the least seconds a packet takes and the credits of a day.
    [InlineData(5, 5.0, 8.62, 10_067)]
    [InlineData(5, 0.0, 3.62, 23_896)]
    [InlineData(1, 5.0, 7.16, 12_106)]
    public void APacketTakesItsMergesFallsAdvertAndFlight(int mergeNum, double advert, double seconds, int perDay)
    {
        Assert.Equal(seconds, PlayPace.SecondsPerPacket(mergeNum, advert), 2);
        Assert.Equal(perDay, PlayPace.CreditsPerDay(mergeNum, advert));
    }

    [Fact]
    public void TheAllowanceIsTheBurstAtFirstThenADaysCreditsPerDayAccruedBySecond()
    {
        Assert.Equal(64, PlayPace.Allowance(0, 64, 10_067));
        Assert.Equal(64, PlayPace.Allowance(-5, 64, 10_067));
        Assert.Equal(64 + 419, PlayPace.Allowance(3600, 64, 10_067));
        Assert.Equal(64 + 10_067 * 30L, PlayPace.Allowance(30 * 86_400, 64, 10_067));
    }

    [Fact]
    public void TheDefaultDailyCeilingIsADayOfPlayAtTheSmallestMergeCount()
    {
        Assert.Equal(10_067, new ServerSettings().CreditsPerDay);
        Assert.Equal(12_106, new ServerSettings { MergeNumByChannel = new() { ["fast"] = 1 } }.CreditsPerDay);
        Assert.Equal(500, new ServerSettings { MaxCreditsPerDay = 500 }.CreditsPerDay);
    }

    [Fact]
    public async Task APersonPlayingWithoutPauseForTwoDaysIsNeverHeldBackButOneCreditMoreIs()
    {
        // The default rules; each hour's credits arrive at its end (as an outbox delivers them), the day's
        // rain packets, wheel spins and task claims all in the first minutes.
        var start = new DateTimeOffset(2025, 3, 10, 0, 0, 0, TimeSpan.Zero);
        await using var under = await StoreUnderTest.OpenAsync("sqlite", start);
        var settings = new ServerSettings();
        await using var store = SqlGameStore.Open(under.Database, CreditRules.Of(settings));
        var user = await store.LoginAsync(StoreUnderTest.Visit("person", start, "hash-person"), default);
        double packet = PlayPace.SecondsPerPacket(settings.MergeNum, settings.Pace.AdvertSeconds);
        long made = 0;
        int id = 0;
        for (int hour = 1; hour <= 48; hour++)
        {
            var end = start.AddHours(hour);
            double played = (hour - 1) % 24 + 1;
            long byNow = (long)Math.Floor(played * 3600 / packet) + PlayPace.OtherPacketsPerDay + (hour > 24 ? PlayPace.CreditsPerDay(5, 5) : 0);
            var lines = Enumerable.Range(0, (int)(byNow - made)).Select(_ => new CreditLine(0.01m, 1, "c-" + id++)).ToList();
            made = byNow;
            var outcome = await store.CreditAsync(new CreditOrder(user.UserId, lines, null, end, Day(end)), default);
            Assert.All(outcome.Verdicts, verdict => Assert.Equal(CreditVerdict.Applied, verdict));
        }
        // Past a day's play on each day, nothing more: the ceiling and the pace meet.
        var more = await store.CreditAsync(new CreditOrder(user.UserId, [new CreditLine(0.01m, 1, "c-more")], null, start.AddHours(48), "2025-03-11"), default);
        Assert.NotEqual(CreditVerdict.Applied, more.Verdicts[0]);
    }

    private static string Day(DateTimeOffset end) => end.AddSeconds(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("::1", "::/64")]
    public void AnAddressIsCountedAsItIsOrByItsSlash64(string address, string key) =>
        Assert.Equal(key, Security.AddressKey.Of(IPAddress.Parse(address)));
}
