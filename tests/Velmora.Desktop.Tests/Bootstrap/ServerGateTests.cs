using Velmora.Desktop.Bootstrap;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Game.Screens;
using Velmora.Game.Start;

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
