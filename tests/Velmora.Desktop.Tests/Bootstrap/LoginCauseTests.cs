/*
 * Starts a real embedded server per row and lets the game's own HttpManager log in to it, with the
 * clock, the signing secret or the application id set wrong. The world runs on a virtual clock and
 * advances by host.Step, while the server answers in real time, so the test steps and sleeps in
 * turn until the callback comes. HttpManager.Instance is shared by the process, which is why the
 * class belongs to the ProcessWide collection.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Velmora.Server.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Game.Net;

namespace Velmora.Desktop.Tests.Bootstrap;

/// <summary>
/// The game's login against the real server, refused each way a player's install can be refused:
/// the cause the game names is the server's real one (its refusal texts are the protocol's).
/// </summary>
[Collection(ProcessWide.Name)]
public class LoginCauseTests
{
    private const string Secret = "right-one";

    /// <summary>
    /// A null cause means that the login succeeds. The clock is tried both behind and ahead, and
    /// the wrong secret and the wrong application id lead to the same cause, Signing.
    /// </summary>
    [Theory]
    [InlineData(0, Secret, NetSettings.DefaultApplicationId, null)]
    [InlineData(-7, Secret, NetSettings.DefaultApplicationId, LoginFailureKind.Clock)]
    [InlineData(6, Secret, NetSettings.DefaultApplicationId, LoginFailureKind.Clock)]
    [InlineData(0, "wrong-one", NetSettings.DefaultApplicationId, LoginFailureKind.Signing)]
    [InlineData(0, Secret, "com.other.game", LoginFailureKind.Signing)]
    public async Task TheLoginNamesWhyTheServerRefusedIt(int clockMinutes, string secret, string applicationId, LoginFailureKind? cause)
    {
        using var dir = new TempFolder();
        var section = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = Secret })
            .Build().GetSection("Server");
        await using var server = await EmbeddedGameServer.StartAsync(section, dir.File("server.db"));
        // The shift is given to the game's clock alone, which makes it disagree with the server's.
        var host = new HeadlessHost(new WorldOptions { Log = new MemoryLog(), Clock = Clock.Virtual(DateTime.Now.AddMinutes(clockMinutes)) });
        NetSettings.Register(host.World, new NetSettings(server.BaseUrl.ToString(), applicationId, secret));
        // Null until the callback has run, which keeps "no answer yet" apart from a refusal.
        bool? answered = null;

        HttpManager.Instance.login(ok => answered = ok);
        // Real time, since the world's virtual clock cannot tell how long the server takes. After
        // 20 seconds answered is still null, and the first assertion below fails.
        var clock = Stopwatch.StartNew();
        while (answered == null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(cause == null, answered);
        Assert.Equal(cause, HttpManager.Instance.lastLoginFailure?.Kind);
    }
}
