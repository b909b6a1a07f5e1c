/*
 * Checks the loading screen: the pace of its bar, the login behind it, the messages for each kind
 * of failure, the retries, and what follows on a first and on a later launch. Screen builds the
 * fixture and, when given the action from Online, starts a loopback server whose login answers can
 * be refused, delayed or made to fail a set number of times. RunUntil then steps frames while real
 * requests are in flight. The bar and the login run side by side, and the game moves on only when
 * both are done. A test that sets mWait must do so before calling Screen, which reads it during
 * start.
 */
using Velmora.Game.Tests.Net;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Game.Screens;
using Velmora.Game.Settings;

namespace Velmora.Game.Tests.Screens;

public sealed class LoadingTests : IDisposable
{
    private ScreenFixture? mScreen;
    private LoopbackServer? mServer;

    /// <summary>
    /// When null, the game's own wait between login retries stays in place.
    /// </summary>
    private Func<TimeSpan, CancellationToken, Task>? mWait;
    private readonly List<TimeSpan> mPausesAsked = new();

    public void Dispose()
    {
        mScreen?.Dispose();
        mServer?.Dispose();
    }

    /// <summary>
    /// A later launch is made by storing the first-open key beforehand. Without an online action no
    /// server is set, so the login fails as it does offline.
    /// </summary>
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
    private Action<World> Online(ManualResetEventSlim? gate = null, int down = 0, Reply? refusal = null) => world =>
    {
        mServer = new LoopbackServer();
        new FakeGameServer(mServer);
        var answer = mServer.Script;
        mServer.Script = r =>
        {
            // Only the login is interfered with. Other requests go straight to the fake game
            // server's own script.
            if (!r.Path.EndsWith("/" + HttpManager.URL_LOGIN, StringComparison.Ordinal)) return answer(r);
            // A refusal comes first, so down and gate have no effect when one is given.
            if (refusal != null) return refusal;
            // The counter is captured and lowered by each login: with down at 2 it goes to 1 and
            // 0, which answer 503, and then to -1, which lets the third login through. Interlocked
            // keeps the count right if requests are answered on different threads.
            if (Interlocked.Decrement(ref down) >= 0) return new Reply(503, "down");
            // The time limit keeps a gate that is not opened from blocking the server for good.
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
        // WaitAny returns for a failed task without throwing, so a broken request still reaches
        // the screen by the game's own path. Returning false afterwards lets the host run the
        // frame that takes in the answer.
        if (inFlight.Length > 0) Task.WaitAny(inFlight, TimeSpan.FromSeconds(20));
        return false;
    }, 10));

    /// <summary>
    /// Also false once another view is on top, so it holds only while the loading screen is still
    /// showing.
    /// </summary>
    private bool BarFull => mScreen!.Top is LoadingScenes { Progress: 100 };

    private void FillBar() => RunUntil(() => BarFull);

    /// <summary>
    /// Each row gives a label, the reply's status and message, the words shown and the start of the
    /// log line. The two 401 rows differ only in their message, so the status alone cannot choose
    /// the text. The 429 and 500 rows show the player the same words, and only the log tells them
    /// apart.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Refusals => new()
    {
        { "clock", 401, LoginFailure.ClockRefusal, "系统时间不正确，请校准后重试", "login failed (1): clock: " },
        { "signing", 401, LoginFailure.SignRefusal, "游戏版本与服务器不符，请更新游戏后重试", "login failed (1): signing: " },
        { "application id", 403, LoginFailure.PackageRefusal, "游戏版本与服务器不符，请更新游戏后重试", "login failed (1): signing: " },
        { "busy", 429, "too many requests", "服务器暂时无法登录，请稍后重试", "login failed (1): server refused: 429 too many requests" },
        { "failing", 500, "server error", "服务器暂时无法登录，请稍后重试", "login failed (1): server refused: 500 server error" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFailedLoginSaysItsCauseInOneLogLineAndOnTheScreenInWordsThePlayerCanActOn(string why, int status, string msg, string shown, string logged)
    {
        // Doubled braces stand for single ones here, so the busy row sends {"code":429,"msg":"too
        // many requests","data":null}.
        var body = $"{{\"code\":{status},\"msg\":\"{msg}\",\"data\":null}}";
        var screen = Screen(secondLaunch: true, Online(refusal: new Reply(status, body)));
        RunUntil(() => BarFull && Loading.Failures == 1);
        screen.Step();

        Assert.Equal(shown, screen.Text("failureText").Value);
        Assert.Equal([shown], screen.Device.Toasts);
        var line = Assert.Single(screen.Game.Log.Warnings, l => l.StartsWith("login failed", StringComparison.Ordinal));
        Assert.StartsWith(logged, line);
        Assert.True(why.Length > 0);
    }

    [Fact]
    public void OfflineTheFailureNamesTheNetworkAndWhatWentWrongInTheLog()
    {
        var screen = Screen(secondLaunch: true, Online(refusal: Reply.Drop));
        RunUntil(() => BarFull && Loading.Failures == 1);
        screen.Step();

        // The text that stays on screen also says that the game is reconnecting; the toast names
        // only the failure.
        Assert.Equal("网络连接失败，正在重新连接…", screen.Text("failureText").Value);
        Assert.Equal(["网络连接失败"], screen.Device.Toasts);
        Assert.StartsWith("login failed (1): network: ", Assert.Single(screen.Game.Log.Warnings, l => l.StartsWith("login failed", StringComparison.Ordinal)));
    }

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
        // Permissions are asked for only after a login, so 0 shows that the full bar alone does
        // not move the game on.
        Assert.Equal(0, screen.Device.Permissions);
        Assert.Equal(100, screen.Node("Slider").GetComponent<Slider>()!.Value);
        Assert.Null(screen.World.Find("container"));
    }

    // Steps that each waited for a frame past 0.02 s took two frames at 60 a second: 3.3 s for the bar.
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void TheBarFillsInTwoSecondsOfGameTimeWhateverTheFrameRate(int framesPerSecond)
    {
        var screen = Screen(secondLaunch: true);
        screen.Host.FrameSeconds = 1f / framesPerSecond;
        screen.Step();
        double start = screen.World.Time;
        int half = -1;
        // The frame limit ends the loop if the bar stalls. At 144 frames a second two seconds take
        // about 288 frames, well below it.
        for (int frame = 0; frame < 1000 && Loading.Progress < LoadingScenes.Steps; frame++)
        {
            screen.Step();
            // Keeps the progress of the first frame at or past one second, which must be near 50
            // and so shows that the bar moves evenly.
            if (half < 0 && screen.World.Time - start >= 1.0) half = Loading.Progress;
        }
        double took = screen.World.Time - start;
        // The bar may end up to one frame late, because progress is seen only at frame ends: at 30
        // frames a second that allows about 2.034 seconds.
        Assert.InRange(took, 2.0 - 1e-3, 2.0 + 1.0 / framesPerSecond + 1e-3);
        Assert.InRange(half, 49, 51);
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
        // The privacy link is clicked twice to show that it still works after its first use.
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

        // The test calls goMain itself, in the place of the host.
        screen.World.FindComponent<Main>()!.goMain();
        screen.Step(2);
        Assert.IsType<GameScenes>(screen.Top);
        // A single view left means that the loading screen was closed and does not lie under the
        // game.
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
        // Uses the host's own RunUntil, because the helper above would block on the login that the
        // gate is holding back.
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
            // This pause ends only when its token is cancelled, so no retry can start by the
            // passing of time.
            return Task.Delay(Timeout.Infinite, cancel);
        };
        var screen = Screen(secondLaunch: true, Online(down: 2));
        RunUntil(() => BarFull && Loading.Failures == 1);
        screen.Step();
        // A server that answers 503 is there but refuses, which is not the network's fault.
        Assert.Equal(["服务器暂时无法登录，请稍后重试"], screen.Device.Toasts);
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
        // Two failures asked for two pauses, and the third login succeeded, so no third one was
        // asked for.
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
        // On a first launch the container node appears only after a successful login, so it marks
        // the end of the retries.
        RunUntil(() => screen.World.Find("container") != null);
        // The pause doubles from 1 to 8 seconds and then stays at 15, where doubling again would
        // give 16. Seven failed logins give seven pauses.
        Assert.Equal([1, 2, 4, 8, 15, 15, 15], mPausesAsked.Select(p => p.TotalSeconds));
        Assert.Equal(7, Loading.Failures);
        Assert.Null(screen.World.Find("BtnRetry"));
    }
}
