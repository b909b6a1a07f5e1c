using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Velmora.Server;
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Desktop.Tests.Bootstrap;

/// <summary>
/// The game's login against the real server, refused each way a player's install can be refused:
/// the cause the game names is the server's real one (its refusal texts are the protocol's).
/// </summary>
[Collection(ProcessWide.Name)]
public class LoginCauseTests
{
    private const string Secret = "right-one";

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
        var host = new HeadlessHost(new WorldOptions { Log = new MemoryLog(), Clock = Clock.Virtual(DateTime.Now.AddMinutes(clockMinutes)) });
        NetSettings.Register(host.World, new NetSettings(server.BaseUrl.ToString(), applicationId, secret));
        bool? answered = null;

        HttpManager.Instance.login(ok => answered = ok);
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
