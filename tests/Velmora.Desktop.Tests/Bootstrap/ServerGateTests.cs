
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

/// <summary>The splash in front of the embedded server's start.</summary>
public class ServerGateTests
{
    [Fact]
    public void TheServerIsAskedForAfterTheFirstFrameAndTheGameStartsOnceItAnswers()
    {
        var host = new HeadlessHost(new WorldOptions { Log = new MemoryLog() });
        GameResources.Register(host.World.Resources);
        var asked = new List<int>();
        var answer = new TaskCompletionSource<NetSettings>();
        bool started = false;
        ServerGate.Open(host.World, () => { asked.Add(host.World.FrameCount); return answer.Task; }, () =>
        {
            started = true;
            StartScene.Build(host.World, logDebug: false, showAd: false);
        });

        host.Step();
        Assert.Empty(asked);
        Assert.NotNull(host.World.Find("Splash"));

        host.Step(2);
        Assert.Equal([2], asked);
        Assert.False(started);

        answer.SetResult(new NetSettings("http://127.0.0.1:9/"));
        host.Step();
        Assert.True(started);
        Assert.Equal("http://127.0.0.1:9/", NetSettings.Of(host.World).BaseUrl);
        // The start scene opens its first screen a frame later: until then the splash stays, so that
        // no frame shows the bare window.
        Assert.NotNull(host.World.Find("Splash"));
        host.Step(2);
        Assert.IsType<LoadingScenes>(UIManager.Instance.TopView);
        Assert.Null(host.World.Find("Splash"));
    }

    public static TheoryData<Exception?, string> Failures => new()
    {
        { new AggregateException(new IOException("unable to open database file")), "unable to open database file" },
        { new InvalidOperationException(""), "InvalidOperationException" },
        { null, "it was cancelled" },
    };

    // A failed start always says why, whatever shape its failure takes.
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedStartNamesItsReason(Exception? failure, string reason) =>
        Assert.Equal(reason, ServerGate.Reason(failure));
}
