using Velmora.Engine.Core;
using Velmora.Game.Ads;
using Velmora.Game.Art;
using Velmora.Game.UI;

namespace Velmora.Game.Screens.Feedback;

/// <summary>
/// The small video sign on a button that will start a rewarded advert when pressed now, and on no
/// other: asked each frame before the frame is drawn, from the advert being ready and the button's
/// own rule (a free first packet, a tool still in hand, no spin left), so it is never stale.
/// Lives on the button; the sign is its child named after it ("BtnOpen" → "BtnOpenVideo").
/// </summary>
public sealed class VideoMark : Component
{
    private Node mMark = null!;
    private Func<bool> mRule = static () => true;

    /// <summary>Whether the sign shows now.</summary>
    public bool Shown => mMark.ActiveSelf;

    /// <summary>
    /// Puts the sign on <paramref name="button"/> at (<paramref name="x"/>, <paramref name="y"/>) from its
    /// centre; <paramref name="rule"/> says whether a press would go to the advert at all (null: always,
    /// when one is ready).
    /// </summary>
    public static VideoMark Add(Node button, float x, float y, Func<bool>? rule = null, float width = 72)
    {
        var sign = Ui.Image(button.Name + "Video", button, x, y, width, width * 0.75f, FeedbackArt.VideoMark).Node;
        // Hidden until the first frame has asked: a panel that opens never flashes a sign it should not have.
        sign.SetActive(false);
        var mark = button.AddComponent<VideoMark>();
        mark.mMark = sign;
        if (rule != null) mark.mRule = rule;
        return mark;
    }

    protected override void Update(float deltaTime)
    {
        bool show = AdManager.Instance.willShowRewardAd() && mRule();
        if (show != mMark.ActiveSelf) mMark.SetActive(show);
    }
}
