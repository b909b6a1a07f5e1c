using System.Collections;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Analytics;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Settings;

namespace Velmora.Game.Screens;

/// <summary>
/// The first screen: the bar fills in 100 steps of game time (two seconds) while the device logs in; when it is full the
/// screen shows the agreement on the very first launch, or asks the host for permissions (the host
/// then moves the game on through <see cref="Main.goMain"/>). A failed login is tried again after
/// growing pauses, and at once by the retry button shown with the failure; the screen moves on as
/// soon as one succeeds.
/// </summary>
public sealed class LoadingScenes : BaseView<LoadingScenes>
{
    /// <summary>
    /// The pauses before the next login after each failure, the last one repeating. Real time, not game
    /// time: they wait for the network to come back, and a run without a window, whose game time runs
    /// far faster, must not hammer a server that is down.
    /// </summary>
    public static readonly TimeSpan[] RetryPauses = [TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(15)];

    private Slider? mSlider;
    private Button? mButton;
    private int progress;
    private Node? mContainer;
    private Node? mFailure;
    private bool isLoginSuccess;
    private bool mLoggingIn;
    private bool mMovedOn;
    private CancellationTokenSource? mPause;

    public int Progress => progress;

    /// <summary>Logins that failed so far.</summary>
    public int Failures { get; private set; }

    public override void OnStart()
    {
        mSlider = getTransformWithName("Slider").GetComponent<Slider>();
        mButton = getTransformWithName("BtnStart").GetComponent<Button>();
        mContainer = getTransformWithName("container");
        mContainer.SetActive(false);
        mFailure = getTransformWithName("failure");
        mFailure.SetActive(false);
        mSlider!.Value = 0;
        StartRoutine(loading());
        if (DataManager.Instance.isFirstOpen()) AnalysisUtil.Instance.sendEvent(AnalysisConstant.REG);
        AnalysisUtil.Instance.sendEvent(AnalysisConstant.START);
        login();
        HttpManager.Instance.getConfig();
    }

    protected override void OnDestroy()
    {
        mPause?.Cancel();
        base.OnDestroy();
    }

    private void login()
    {
        mLoggingIn = true;
        HttpManager.Instance.login(success =>
        {
            mLoggingIn = false;
            if (success)
            {
                isLoginSuccess = true;
                // The configuration asked for at the start found no server either.
                if (Failures > 0) HttpManager.Instance.getConfig();
                if (progress >= 100) moveOn();
                return;
            }
            Failures++;
            var cause = HttpManager.Instance.lastLoginFailure;
            World.Log.Warning($"login failed ({Failures}): {cause?.Detail ?? "no answer"}; trying again in {Pause(Failures).TotalSeconds:0.#} s");
            if (progress >= 100) showFailure();
            StartRoutine(retryLater());
        });
    }

    private static TimeSpan Pause(int failures) => RetryPauses[Math.Clamp(failures, 1, RetryPauses.Length) - 1];

    private IEnumerator retryLater()
    {
        mPause = new CancellationTokenSource();
        // Looked at every frame rather than waited on: frames go on drawing (and game time runs)
        // while the network is away. The retry button cuts the pause short.
        var wait = World.Services.Find<LoginRetryWait>()?.Wait ?? Task.Delay;
        var pause = wait(Pause(Failures), mPause.Token);
        while (!pause.IsCompleted) yield return null;
        mPause.Dispose();
        mPause = null;
        if (!isLoginSuccess && !mLoggingIn) login();
    }

    /// <summary>Tries the login again at once (the retry button shown with a failure).</summary>
    public void DoRetry(Node node)
    {
        if (isLoginSuccess || mLoggingIn) return;
        if (mPause != null) mPause.Cancel();
        else login();
    }

    private void showFailure()
    {
        // The words say what the player can do: wait for the network, set the clock, update the game.
        var cause = HttpManager.Instance.lastLoginFailure ?? new LoginFailure(LoginFailureKind.Network, "");
        mFailure!.Find("failureText")?.GetComponent<Text>()?.Value = cause.PlayerText;
        if (mFailure.ActiveSelf) return;
        AndroidM.Instance.showToast(cause.ToastText);
        mFailure.SetActive(true);
    }

    private void moveOn()
    {
        if (mMovedOn) return;
        mMovedOn = true;
        mFailure!.SetActive(false);
        if (DataManager.Instance.isFirstOpen())
        {
            mSlider!.Node.SetActive(false);
            mContainer!.SetActive(true);
            return;
        }
        AndroidM.Instance.requestPermission();
    }

    public void DoStart(Node node)
    {
        DataManager.Instance.setOpen();
        AndroidM.Instance.requestPermission();
    }

    public void DoPrivacy(Node node) => AppLinks.open(World, AppLinks.Of(World).Privacy, GamePage.Privacy);

    public void DoUser(Node node) => AppLinks.open(World, AppLinks.Of(World).User, GamePage.User);

    /// <summary>The bar's steps and the game time each one takes: full after two seconds.</summary>
    public const int Steps = 100;
    public const double StepSeconds = 0.02;

    // The steps are counted from the bar's start in game time, not waited one after another: a wait
    // ends on a frame, so at 60 frames a second each step of 0.02 s took two frames and the bar 3.3 s.
    // A frame takes every step that came due in it.
    private IEnumerator loading()
    {
        double start = World.Time;
        while (progress < Steps)
        {
            yield return null;
            // A hair of rounding must not leave the last step for another frame.
            int due = Math.Min(Steps, (int)((World.Time - start) / StepSeconds + 1e-6));
            if (due <= progress) continue;
            progress = due;
            mSlider!.Value = progress;
        }
        // A login still on its way decides when it answers.
        if (isLoginSuccess) moveOn();
        else if (Failures > 0 && !mLoggingIn) showFailure();
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.SCENES;
}
