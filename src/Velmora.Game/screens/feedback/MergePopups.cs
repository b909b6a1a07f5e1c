using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Board;
using Velmora.Game.Frame;
using Velmora.Game.UI;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Screens.Feedback;

/// <summary>
/// "+N" over a merge, the score it made: rises a little and fades. Listens to the board's merges;
/// the few texts it needs at once are made once and used again.
/// </summary>
public sealed class MergePopups : Component
{
    public const float Seconds = 0.9f;
    private const float Rise = 110;

    private readonly List<Text> mTexts = new();
    private readonly EventCallBack<Block, int> mOnMerge;
    private Node mLayer = null!;

    public MergePopups() => mOnMerge = onMerge;

    /// <summary>The popups showing now.</summary>
    public IEnumerable<string> Showing => mTexts.Where(t => t.Node.ActiveSelf).Select(t => t.Value);

    public static MergePopups Add(Node root)
    {
        var layer = Ui.Node("mergePopups", root, 0, 0, 0, 0);
        var canvas = layer.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // Over the blocks (and a merge's pulse), under the win's flight and the panels.
        canvas.SortingOrder = GameConstant.BLOCK_SORTING + 5;
        var popups = root.AddComponent<MergePopups>();
        popups.mLayer = layer;
        return popups;
    }

    protected override void Awake() => EventBus.Instance.RegisterEvent(EventConstant.EVENT_BLOCK_MERGE, mOnMerge);

    protected override void OnDestroy() => EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_BLOCK_MERGE, mOnMerge);

    private void onMerge(Block block, int score)
    {
        if (score <= 0) return;
        var text = Take();
        text.Value = "+" + score.ToString(CultureInfo.InvariantCulture);
        var start = block.Node.Position + new Vector3(0, 70, 0);
        text.Node.Position = start;
        text.Node.SetActive(true);
        SetAlpha(text, 255);
        text.Node.LocalMoveYTo(text.Node.LocalPosition.Y + Rise, Seconds).SetEase(Ease.OutQuad);
        // Full for the first half, then fading out.
        Tweens.Float(1, 0, Seconds, a => SetAlpha(text, (byte)(255 * Math.Min(1, a * 2)))).SetEase(Ease.Linear)
            .OnComplete(() => text.Node.SetActive(false));
    }

    private Text Take()
    {
        foreach (var text in mTexts)
            if (!text.Node.ActiveSelf) return text;
        var made = Ui.Text("mergePopup", mLayer, 0, 0, 260, 90, "", 66, Color.White);
        mTexts.Add(made);
        return made;
    }

    private static void SetAlpha(Text text, byte alpha)
    {
        // White on soy reads over the wood and over any block.
        text.Color = Color.White.WithAlpha(alpha);
        text.ShadowColor = Palette.Soy.WithAlpha((byte)(alpha * 0.9f));
    }
}
