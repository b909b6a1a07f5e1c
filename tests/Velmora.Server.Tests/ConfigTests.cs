/*
 * Checks over HTTP how settings change a server's answers: every test starts its own server with
 * the settings under test, sends one request and compares the reply, so no state passes between
 * cases.
 */
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

public sealed class ConfigTests
{
    [Theory]
    [InlineData("", "", "velmora", 5)]
    [InlineData("7", "", "velmora", 7)]
    [InlineData("7", "3", "velmora", 3)]
    [InlineData("7", "3", "another", 7)]
    public async Task MergeNumComesFromTheSettingsOrTheChannelsOwn(string mergeNum, string velmoraMergeNum, string channel, int expected)
    {
        // The per-channel key names velmora alone, so the last case, asking for another, falls
        // back to the general 7 while the third gets 3.
        await using var server = await TestServer.StartAsync(("MergeNum", mergeNum), ("MergeNumByChannel:velmora", velmoraMergeNum));

        var data = (await server.Client.GetAsync("api/v1/client/config/config/" + channel)).Ok();

        Assert.Equal(expected, data.GetProperty("merge_num").GetInt32());
    }

    [Fact]
    public async Task HealthAnswersWithoutSignature()
    {
        await using var server = await TestServer.StartAsync();

        using var response = await server.Http.GetAsync("health");

        (await ApiReply.ReadAsync(response)).Ok();
    }

    [Theory]
    [InlineData("", 404)]
    [InlineData("true", 200)]
    public async Task TheBareBenchmarkPathExistsOnlyWhenSwitchedOn(string setting, int expected)
    {
        await using var server = await TestServer.StartAsync(("BareEndpoint", setting));

        var reply = await server.Client.PostAsync("api/v1/bench/bare", "{}");

        // Even the answered POST must leave the users table without a row.
        Assert.Equal((expected, expected), (reply.Status, reply.Code));
        Assert.Equal(0, DatabaseSnapshot.Count(server.DatabasePath, "users"));
    }
}
