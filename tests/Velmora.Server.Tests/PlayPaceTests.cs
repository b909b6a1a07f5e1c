using System.Net;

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

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("::1", "::/64")]
    public void AnAddressIsCountedAsItIsOrByItsSlash64(string address, string key) =>
        Assert.Equal(key, Security.AddressKey.Of(IPAddress.Parse(address)));
}
