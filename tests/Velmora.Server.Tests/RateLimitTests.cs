/*
 * Checks the per-device and per-address request limits, each set low through a setting passed to
 * the test server. Every test uses up its allowance with requests that must succeed, then expects
 * the next one to be refused with 429 both as HTTP status and as envelope code. A last request
 * shows who is not affected by the refusal.
 */
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task ADeviceOverItsLimitGetsTooManyRequestsAndNothingIsCounted()
    {
        await using var server = await TestServer.StartAsync(("RateLimit:PerDevicePerMinute", "3"));
        // This login and three credits all pass under a limit of 3, so the login does not use up
        // the credits' allowance.
        await server.Client.LoginAsync("device-1");
        (await server.Client.CreditAsync("0.10")).Ok();
        (await server.Client.CreditAsync("0.10")).Ok();
        (await server.Client.CreditAsync("0.10")).Ok();
        // Taken after the last accepted credit, so any difference later can only come from the
        // refused one.
        var before = server.Snapshot();

        var refused = await server.Client.CreditAsync("0.10");

        Assert.Equal((429, 429), (refused.Status, refused.Code));
        Assert.Equal(before, server.Snapshot());
        // Another device is not held back by the first one.
        var other = server.NewClient();
        (await other.LoginAsync("device-2")).Ok();
    }

    [Fact]
    public async Task LoginsOfOneDeviceAreLimitedByItsDeviceId()
    {
        await using var server = await TestServer.StartAsync(("RateLimit:PerDevicePerMinute", "2"));
        (await server.Client.LoginAsync("device-1")).Ok();
        (await server.Client.LoginAsync("device-1")).Ok();

        // The third login for the same id is refused even though each earlier login replaced the
        // token; a new token brings no new allowance.
        var refused = await server.Client.LoginAsync("device-1");

        Assert.Equal((429, 429), (refused.Status, refused.Code));
        (await server.Client.LoginAsync("device-2")).Ok();
    }

    [Fact]
    public async Task AnAddressOverItsLimitGetsTooManyRequestsButHealthStillAnswers()
    {
        await using var server = await TestServer.StartAsync(("RateLimit:PerAddressPerMinute", "2"));
        (await server.Client.GetAsync("api/v1/client/config/config/velmora")).Ok();
        (await server.Client.GetAsync("api/v1/client/config/config/velmora")).Ok();

        var refused = await server.Client.GetAsync("api/v1/client/config/config/velmora");

        Assert.Equal((429, 429), (refused.Status, refused.Code));
        // A load balancer must still see the server that one address floods.
        using var health = await server.Http.GetAsync("health");
        Assert.Equal(200, (int)health.StatusCode);
    }
}
