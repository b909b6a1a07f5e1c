using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.UI;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Screens.Feedback;

/// <summary>
/// A short banner over the board when a stage is won, naming the new goal: pops in, stays a moment
/// and goes. Listens to the board's win; the goal it names is read once the win has set it.
/// </summary>
public sealed class WinBanner : Component
{
    public const float Seconds = 1.8f;

    private Node mBanner = null!;
    private Text mText = null!;
    private Sequence? mShow;
    private Routine? mLater;
    private readonly EventCallBack mOnWin;

    public WinBanner() => mOnWin = onWin;

    public bool Shown => mBanner.ActiveSelf;

    public string Value => mText.Value;

    public static WinBanner Add(Node root, float y)
    {
        var banner = Ui.Image("winBanner", root, 0, y, 760, 150, FeedbackArt.Banner).Node;
        var canvas = banner.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // Above the blocks and the win's flight, below the panels.
        canvas.SortingOrder = GameConstant.WIN_SORTING + 5;
        var text = Ui.Text("winBannerText", banner, 0, 2, 720, 110, "", 54, Palette.Egg);
        text.ShadowColor = new Color(80, 10, 10, 150);
        banner.SetActive(false);
        var component = root.AddComponent<WinBanner>();
        component.mBanner = banner;
        component.mText = text;
        return component;
    }

    protected override void Awake() => EventBus.Instance.RegisterEvent(EventConstant.EVENT_GAME_WIN, mOnWin);

    protected override void OnDestroy() => EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_GAME_WIN, mOnWin);

    // The board doubles the goal on the same event: the next frame reads it whatever the handlers' order.
    private void onWin()
    {
        mLater?.Stop();
        mLater = MonoHelper.Instance.runNexFrame(show);
    }

    private void show()
    {
        mLater = null;
        mShow?.Kill();
        mText.Value = string.Format(CultureInfo.InvariantCulture, "目标达成！下一目标 {0}",
            NumShowUtil.handleValue(DataManager.Instance.getTargetNum()));
        mBanner.LocalScale = new Vector3(0.6f, 0.6f, 1);
        mBanner.SetActive(true);
        var sequence = Tweens.Sequence();
        sequence.Append(mBanner.ScaleTo(1f, 0.25f));
        sequence.AppendInterval(Seconds - 0.45f);
        sequence.Append(mBanner.ScaleTo(0.6f, 0.2f));
        sequence.OnComplete(() => mBanner.SetActive(false));
        mShow = sequence;
    }
}
