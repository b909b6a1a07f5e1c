/*
 * Drives DesktopHost against a headless world and a temporary folder, with no window. A test calls
 * a method of the host, steps frames on mHost where the effect needs game time, then reads the
 * result from the log file, the toast presenter, the top view or the canvas position. xUnit makes
 * a new instance of the class for each test case, so folder, world and host are made anew and
 * Dispose removes the folder afterwards.
 */
using System.Text.Json.Nodes;
using Velmora.Desktop.Host;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Game.Frame;
using Velmora.Game.Screens;

namespace Velmora.Desktop.Tests.Host;

public class DesktopHostTests : IDisposable
{
    private readonly TempFolder mFolder = new();
    private readonly HeadlessHost mHost = new();
    private readonly DesktopHost mDesktop;

    public DesktopHostTests()
    {
        mDesktop = new DesktopHost(mHost.World, mFolder.Path, vibration: true);
    }

    public void Dispose() => mFolder.Dispose();

    [Fact]
    public void AnalyticsEventsAreAppendedOneObjectALine()
    {
        mDesktop.onEvent("start");
        mDesktop.onEventMap("ad_rv_show", "location", "magic");
        var lines = File.ReadAllLines(Path.Combine(mFolder.Path, AnalyticsLog.FileName)).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(["start", "ad_rv_show"], lines.Select(l => (string)l["event"]!));
        Assert.Equal("magic", (string)lines[1]["location"]!);
        Assert.NotNull(lines[0]["time"]);
    }

    [Fact]
    public void DisposingTheHostClosesTheAnalyticsFileAndALaterEventOpensItAgain()
    {
        var path = Path.Combine(mFolder.Path, AnalyticsLog.FileName);
        // The first event opens the file, so there is a handle for the exclusive open below to
        // collide with.
        mDesktop.onEvent("start");
        // Held by the log: no one may have it alone (on Windows, nor remove its folder).
        Assert.Throws<IOException>(() => new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());

        mDesktop.Dispose();

        new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
        // An event after Dispose must append to the file, not start it over: "start" and "late"
        // make the two lines counted next.
        mDesktop.onEvent("late");
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void TheAnalyticsLogStartsANewFilePastItsSizeAndKeepsOnlyTheOneBefore()
    {
        // A log of its own with a tiny limit, so that twenty short events are enough to pass it
        // more than once.
        var log = new AnalyticsLog(mHost.World, mFolder.Path, maxBytes: 300);
        for (int i = 0; i < 20; i++) log.Write("ad_rv_show", "location", "game_" + i);

        var current = Path.Combine(mFolder.Path, AnalyticsLog.FileName);
        var older = Path.Combine(mFolder.Path, AnalyticsLog.OlderFileName);
        Assert.InRange(new FileInfo(current).Length, 1, 300);
        Assert.InRange(new FileInfo(older).Length, 1, 300);
        // Older file first, then the current one, gives the order of writing. How many events
        // survive depends on the line length, so the expected range is built from the count: with
        // 8 kept it would be game_12 to game_19.
        var kept = File.ReadAllLines(older).Concat(File.ReadAllLines(current)).Select(l => (string)JsonNode.Parse(l)!["location"]!).ToList();
        // The latest events, in order, none cut in half.
        Assert.Equal(Enumerable.Range(20 - kept.Count, kept.Count).Select(i => "game_" + i), kept);
        Assert.Equal(["analytics.1.jsonl", "analytics.jsonl"], Directory.GetFiles(mFolder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ToastsQueueAndEachShowsForAboutTwoSeconds()
    {
        mDesktop.showToast("网络连接失败");
        mDesktop.showToast("谢谢参与");
        mHost.Step();
        Assert.Equal("网络连接失败", mDesktop.Toasts.Current);
        // Stops 0.1 s short of the limit, and the 0.2 s that follow cross it, so the change is
        // pinned to a narrow span around ShowSeconds.
        mHost.RunSeconds(ToastPresenter.ShowSeconds - 0.1);
        Assert.Equal("网络连接失败", mDesktop.Toasts.Current);
        mHost.RunSeconds(0.2);
        Assert.Equal("谢谢参与", mDesktop.Toasts.Current);
        mHost.RunSeconds(ToastPresenter.ShowSeconds + 0.1);
        Assert.Null(mDesktop.Toasts.Current);
    }

    [Fact]
    public void ThePermissionRequestMovesTheGameOnInTheNextFrame()
    {
        new Node("Canvas") { Size = new System.Numerics.Vector2(1080, 1920) }.AddComponent<Canvas>();
        // A template built in code takes the place of the scene's assets; the view that ends on
        // top shows that it was this one that got opened.
        mHost.World.Resources.RegisterTemplate("Scenes/GameScenes", () =>
        {
            var n = new Node("GameScenes");
            n.AddComponent<StandInScene>();
            return n;
        });
        new Node("Main").AddComponent<Main>();
        mDesktop.requestPermission();
        // The request alone opens nothing yet; the scene appears only once a frame has run.
        Assert.Null(UIManager.Instance.TopView);
        mHost.Step();
        Assert.IsType<StandInScene>(UIManager.Instance.TopView);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VibrationShakesTheViewBrieflyUnlessSwitchedOff(bool vibration)
    {
        // The host in mDesktop has vibration on, so each case needs one built with its own
        // setting.
        var desktop = new DesktopHost(mHost.World, mFolder.Path, vibration);
        var canvas = new Node("Canvas");
        desktop.vibrator(15);
        mHost.Step(2);
        // One assertion covers both cases: with vibration the canvas must be off zero after two
        // frames, without it still at zero.
        Assert.Equal(vibration, canvas.LocalPosition != System.Numerics.Vector3.Zero);
        mHost.RunSeconds(ScreenShake.Seconds + 0.05);
        Assert.Equal(System.Numerics.Vector3.Zero, canvas.LocalPosition);
    }

    private sealed class StandInScene : BaseView<StandInScene>
    {
        public override void OnStart() { }
        public override void OnResume() { }
        public override void OnPause() { }
        public override bool isCache() => false;
        public override LayerType GetLayerType() => LayerType.SCENES;
    }
}
