/*
 * Exercises the login endpoint over HTTP against a server that each test starts for itself, and
 * reads the user record in the reply. GameClient signs the requests and keeps the token of its
 * last successful login, so a login decides which token the following credits carry. The tests
 * move the server's clock by hand, which makes exact times and day counts predictable. Int and
 * Text pull single members out of the record.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

public sealed class LoginTests
{
    /// <summary>
    /// Names are compared in this order with what the server writes, so a member added, renamed or
    /// moved in the reply fails the first test. The spelling "avator" is part of the wire format.
    /// </summary>
    private static readonly string[] UserInfoMembers =
    [
        "avator", "money", "device", "channel", "province", "city", "totalMoney", "user_id", "user_name", "device_id",
        "open_id", "project_id", "ad_count", "create_time", "last_login_time", "login_time", "create_version",
        "current_version", "login_day", "login_num",
    ];

    [Fact]
    public async Task FirstLoginCreatesTheUserWithEveryMemberOfTheClientsRecord()
    {
        await using var server = await TestServer.StartAsync();

        var data = (await server.Client.LoginAsync("device-1")).Ok();

        var token = data.GetProperty("token").GetString()!;
        // 43 characters of the URL-safe base64 alphabet without padding is the length that 32
        // bytes take: 256 bits at 6 bits a character, rounded up.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        var user = data.GetProperty("user");
        Assert.Equal(UserInfoMembers, user.EnumerateObject().Select(member => member.Name));
        Assert.Equal("device-1", user.GetProperty("device_id").GetString());
        Assert.Equal(1, user.GetProperty("device").GetInt32());
        Assert.Equal(GameClient.Channel, user.GetProperty("channel").GetString());
        // The two balances differ in type: totalMoney is text with two decimals, money is a JSON
        // number, and GetInt64 would throw if it arrived as text.
        Assert.Equal("0.00", user.GetProperty("totalMoney").GetString());
        Assert.Equal(0, user.GetProperty("money").GetInt64());
        Assert.Equal(GameClient.AppVersion, user.GetProperty("create_version").GetString());
        Assert.Equal(1, user.GetProperty("login_num").GetInt32());
        Assert.Equal(1, user.GetProperty("login_day").GetInt32());
        Assert.Equal("2025-03-10 09:00:00", user.GetProperty("create_time").GetString());
        Assert.Equal(user.GetProperty("create_time").GetString(), user.GetProperty("login_time").GetString());
        // The client reads these back with the platform's default parsing.
        Assert.Equal(new DateTime(2025, 3, 10, 9, 0, 0), DateTime.Parse(user.GetProperty("login_time").GetString()!, CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task LaterLoginsCountEveryLoginAndEveryDistinctDay()
    {
        await using var server = await TestServer.StartAsync();
        var first = (await server.Client.LoginAsync("device-1")).Ok().GetProperty("user");

        // From 09:00 on the 10th this gives 11:00 the same day, so only login_num rises. The
        // further day below gives 11:00 on the 11th, so both counts rise.
        server.Clock.Advance(TimeSpan.FromHours(2));
        var sameDay = (await server.Client.LoginAsync("device-1")).Ok().GetProperty("user");
        server.Clock.Advance(TimeSpan.FromDays(1));
        var nextDay = (await server.Client.LoginAsync("device-1")).Ok().GetProperty("user");

        Assert.Equal((2, 1), (Int(sameDay, "login_num"), Int(sameDay, "login_day")));
        Assert.Equal((3, 2), (Int(nextDay, "login_num"), Int(nextDay, "login_day")));
        Assert.Equal(Int(first, "user_id"), Int(nextDay, "user_id"));
        Assert.Equal("2025-03-10 09:00:00", Text(nextDay, "create_time"));
        // last_login_time is the login before the current one: the third login reports the time of
        // the second, not its own.
        Assert.Equal("2025-03-10 11:00:00", Text(nextDay, "last_login_time"));
        Assert.Equal("2025-03-11 11:00:00", Text(nextDay, "login_time"));
    }

    [Fact]
    public async Task EachLoginIssuesANewTokenAndRetiresTheOldOne()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.LoginAsync("device-1");
        var oldToken = server.Client.Token;

        await server.Client.LoginAsync("device-1");

        Assert.NotEqual(oldToken, server.Client.Token);
        (await server.Client.CreditAsync("0.10")).Ok();
        // A second client carries the old token, so that server.Client keeps the current one that
        // has just been accepted.
        var stale = server.NewClient();
        stale.Token = oldToken;
        Assert.Equal(401, (await stale.CreditAsync("0.10")).Code);
    }

    [Theory]
    [InlineData("x'; DROP TABLE users; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("Robert'); DELETE FROM credits WHERE ('1'='1")]
    [InlineData("100% _wild_ \\ card")]
    [InlineData("设备-甲")]
    public async Task DeviceIdsWithSqlMetacharactersAreOrdinaryIds(string deviceId)
    {
        await using var server = await TestServer.StartAsync();
        // The neighbour is a witness: had a device id been run as SQL, its row or its 0.30 could
        // have changed.
        var neighbour = server.NewClient();
        await neighbour.LoginAsync("neighbour");
        (await neighbour.CreditAsync("0.30")).Ok();

        var first = (await server.Client.LoginAsync(deviceId)).Ok().GetProperty("user");
        var second = (await server.Client.LoginAsync(deviceId)).Ok().GetProperty("user");

        Assert.Equal(deviceId, Text(second, "device_id"));
        Assert.Equal(Int(first, "user_id"), Int(second, "user_id"));
        Assert.Equal(2, Int(second, "login_num"));
        var neighbourAgain = (await neighbour.LoginAsync("neighbour")).Ok().GetProperty("user");
        Assert.Equal("0.30", Text(neighbourAgain, "totalMoney"));
        // Four logins by two devices leave two rows.
        Assert.Equal(2, DatabaseSnapshot.Count(server.DatabasePath, "users"));
    }

    /// <summary>
    /// Throws when the member is missing or is not a number, so a change of type in the reply fails
    /// the test too.
    /// </summary>
    private static int Int(JsonElement user, string name) => user.GetProperty(name).GetInt32();

    private static string Text(JsonElement user, string name) => user.GetProperty(name).GetString()!;
}
