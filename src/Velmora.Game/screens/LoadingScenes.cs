using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The first screen: the bar fills in 100 steps while the device logs in; when it is full the
/// screen reports a failed login, shows the agreement on the very first launch, or asks the host
/// for permissions (the host then moves the game on through <see cref="Main.goMain"/>).
/// </summary>
public sealed class LoadingScenes : BaseView<LoadingScenes>
{
    private Slider? mSlider;
    private Button? mButton;
    private int progress;
    private Node? mContainer;
    private bool isLoginSuccess;

    public int Progress => progress;

    public override void OnStart()
    {
        mSlider = getTransformWithName("Slider").GetComponent<Slider>();
        mButton = getTransformWithName("BtnStart").GetComponent<Button>();
        mContainer = getTransformWithName("container");
        mContainer.SetActive(false);
        mSlider!.Value = 0;
        StartRoutine(loading());
        if (DataManager.Instance.isFirstOpen()) AnalysisUtil.Instance.sendEvent(AnalysisConstant.REG);
        AnalysisUtil.Instance.sendEvent(AnalysisConstant.START);
        HttpManager.Instance.login(success => isLoginSuccess = success);
        HttpManager.Instance.getConfig();
    }

    public void DoStart(Node node)
    {
        DataManager.Instance.setOpen();
        AndroidM.Instance.requestPermission();
    }

    public void DoPrivacy(Node node) => World.Platform.OpenUrl(AppLinks.Of(World).Privacy);

    public void DoUser(Node node) => World.Platform.OpenUrl(AppLinks.Of(World).User);

    // Each step is a routine of its own, started by the one before.
    private IEnumerator loading()
    {
        yield return Wait.Seconds(0.02);
        progress++;
        mSlider!.Value = progress;
        if (progress < 100)
        {
            StartRoutine(loading());
            yield break;
        }
        if (!isLoginSuccess)
        {
            AndroidM.Instance.showToast("网络连接失败");
            yield break;
        }
        if (DataManager.Instance.isFirstOpen())
        {
            mSlider.Node.SetActive(false);
            mContainer!.SetActive(true);
            yield break;
        }
        AndroidM.Instance.requestPermission();
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.SCENES;
}
