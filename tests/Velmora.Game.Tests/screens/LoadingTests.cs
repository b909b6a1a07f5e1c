using Velmora.Engine;
using Velmora.Game.Tests.Net;

namespace Velmora.Game.Tests.Screens;

public sealed class LoadingTests : IDisposable
{
    private ScreenFixture? mScreen;
    private LoopbackServer? mServer;

    private Func<TimeSpan, CancellationToken, Task>? mWait;
    private readonly List<TimeSpan> mPausesAsked = new();

    public void Dispose()
    {
        mScreen?.Dispose();
        mServer?.Dispose();
    }

    private ScreenFixture Screen(bool secondLaunch, Action<World>? online = null)
    {
        mScreen = new ScreenFixture(beforeStart: world =>
        {
            if (secondLaunch) world.Prefs.SetInt(DataManager.KEY_FIRST_OPEN, 1);
            if (mWait != null) world.Services.Set(new LoginRetryWait(mWait));
            online?.Invoke(world);
        });
        return mScreen;
    }

    // The fake server answers the login; the gate, when given, holds the answer until it is opened;
    // the first logins, as many as asked, find the server down.
    private Action<World> Online(ManualResetEventSlim? gate = null, int down = 0) => world =>
    {
        mServer = new LoopbackServer();
        new FakeGameServer(mServer);
        var answer = mServer.Script;
        mServer.Script = r =>
        {
            if (!r.Path.EndsWith("/" + HttpManager.URL_LOGIN, StringComparison.Ordinal)) return answer(r);
            if (Interlocked.Decrement(ref down) >= 0) return new Reply(503, "down");
            gate?.Wait(TimeSpan.FromSeconds(20));
            return answer(r);
        };
        NetSettings.Register(world, new NetSettings(mServer.BaseUrl, NetFixture.AppId, NetFixture.Secret));
    };

    private LoadingScenes Loading => (LoadingScenes)mScreen!.Top!;

    // Steps frames, waiting between them for answers in flight, until the condition holds.
    private void RunUntil(Func<bool> done) => Assert.True(mScreen!.Host.RunUntil(() =>
    {
        if (done()) return true;
        var inFlight = HttpClient.HasInstance ? HttpClient.Instance.inFlight() : [];
        if (inFlight.Length > 0) Task.WaitAny(inFlight, TimeSpan.FromSeconds(20));
        return false;
    }, 10));

    private bool BarFull => mScreen!.Top is LoadingScenes { Progress: 100 };

    private void FillBar() => RunUntil(() => BarFull);

    [Fact]
    public void OfflineTheFullBarShowsTheFailureToastAndGoesNoFurther()
    {
        var screen = Screen(secondLaunch: true);
        screen.Step();
        Assert.Equal(0, Loading.Progress);
        screen.Run(1);
        Assert.InRange(Loading.Progress, 1, 99);
        FillBar();
        screen.Run(2);
        Assert.Equal(["网络连接失败"], screen.Device.Toasts);
        Assert.Equal(0, screen.Device.Permissions);
        Assert.Equal(100, screen.Node("Slider").GetComponent<Slider>()!.Value);
        Assert.Null(screen.World.Find("container"));
    }

    [Fact]
    public void TheFirstLaunchShowsTheAgreementAndItsStartButtonMovesOn()
    {
        var screen = Screen(secondLaunch: false, Online());
        FillBar();
        screen.Step();
        Assert.Empty(screen.Device.Toasts);
        Assert.Equal(["Reg", "start"], screen.Device.Events.Where(e => e is "Reg" or "start"));
        Assert.Null(screen.World.Find("Slider"));
        Assert.Equal(0, screen.Device.Permissions);

        AppLinks.Register(screen.World, new AppLinks("https://velmora.example/privacy", "https://velmora.example/terms"));
        foreach (var link in new[] { "BtnPrivacy", "BtnPrivacy", "BtnUser" })
        {
            screen.Click(link);
            screen.Run(1);
        }
        Assert.Equal([AppLinks.Current.Privacy, AppLinks.Current.Privacy, AppLinks.Current.User], screen.Game.Platform.OpenedUrls);
        Assert.True(DataManager.Instance.isFirstOpen());

        screen.Click("BtnStart");
        Assert.False(DataManager.Instance.isFirstOpen());
        Assert.Equal(1, screen.Device.Permissions);

        screen.World.FindComponent<Main>()!.goMain();
        screen.Step(2);
        Assert.IsType<GameScenes>(screen.Top);
        Assert.Single(UIManager.Instance.Views);
    }

    [Fact]
    public void TheNextLaunchSendsOnlyStartAndAsksForPermissionsWhenTheBarIsFull()
    {
        var screen = Screen(secondLaunch: true, Online());
        screen.Step();
        Assert.Equal(["start"], screen.Device.Events.Where(e => e is "Reg" or "start"));
        FillBar();
        Assert.Equal(1, screen.Device.Permissions);
        Assert.Empty(screen.Device.Toasts);
        Assert.Null(screen.World.Find("container"));
    }

    [Fact]
    public void ALoginAnsweredOnlyAfterTheBarIsFullMovesOnWhenItArrives()
    {
        using var gate = new ManualResetEventSlim(false);
        var screen = Screen(secondLaunch: true, Online(gate));
        Assert.True(screen.Host.RunUntil(() => BarFull, 10));
        screen.Step();
        Assert.Empty(screen.Device.Toasts);
        Assert.Equal(0, screen.Device.Permissions);

        gate.Set();
        RunUntil(() => screen.Device.Permissions == 1);
        Assert.Empty(screen.Device.Toasts);
    }

    [Fact]
    public void AServerThatComesBackIsReachedAndTheRetryButtonTriesAtOnce()
    {
        // Pauses that never end: only the button can start the next try.
        mWait = (pause, cancel) =>
        {
            mPausesAsked.Add(pause);
            return Task.Delay(Timeout.Infinite, cancel);
        };
        var screen = Screen(secondLaunch: true, Online(down: 2));
        RunUntil(() => BarFull && Loading.Failures == 1);
        screen.Step();
        Assert.Equal(["网络连接失败"], screen.Device.Toasts);
        Assert.NotNull(screen.World.Find("BtnRetry"));

        screen.Click("BtnRetry");
        RunUntil(() => Loading.Failures == 2);
        screen.Run(1);
        Assert.Equal(0, screen.Device.Permissions);
        // The failure stays on screen, said once.
        Assert.NotNull(screen.World.Find("BtnRetry"));
        Assert.Single(screen.Device.Toasts);

        screen.Click("BtnRetry");
        RunUntil(() => screen.Device.Permissions == 1);
        Assert.Null(screen.World.Find("BtnRetry"));
        Assert.True(screen.Prefs.HasKey("token"));
        Assert.Equal([TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)], mPausesAsked);
    }

    [Fact]
    public void TheRetriesWaitLongerAfterEachFailureAndGoOnUntilOneSucceeds()
    {
        mWait = (pause, _) =>
        {
            mPausesAsked.Add(pause);
            return Task.CompletedTask;
        };
        var screen = Screen(secondLaunch: false, Online(down: 7));
        RunUntil(() => screen.World.Find("container") != null);
        Assert.Equal([1, 2, 4, 8, 15, 15, 15], mPausesAsked.Select(p => p.TotalSeconds));
        Assert.Equal(7, Loading.Failures);
        Assert.Null(screen.World.Find("BtnRetry"));
    }
}
