using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.UI;

namespace Velmora.Game.Screens;

/// <summary>
/// The first board teaches itself in three short hints over it, with a pointing hand: aim with the
/// mouse and click to drop, equal sushi merge, reach the goal. They begin with the first block a
/// player can aim. A press or a key skips the hint shown (and still does what it does on the board:
/// the hint takes no press); the two after the first also go by themselves. The sequence is shown
/// once: its end is kept in the preference store, and a player who has scored before never sees it.
/// While a panel or the pause is over the board the hints wait.
/// </summary>
public sealed class FirstGameHints : Component
{
    public const string KEY_HINT_SHOWN = "key_hint_shown";
    public const string NodeName = "FirstHints";

    /// <summary>Over the blocks, under the win's flight and every panel.</summary>
    public const int SortingOrder = 70;

    /// <summary>How long the hints after the first stay without a press, in seconds of game time.</summary>
    public const float StepSeconds = 5;

    public static readonly string[] Texts =
    [
        "移动鼠标选一列，点击就落下",
        "相同的寿司碰在一起，合成更大的数",
        "合成出目标数字，就能过关",
    ];

    // Where the hand points in each hint (the canvas's centre as origin): a sweep over the columns,
    // the bottom row, the stage goal.
    private static readonly Vector2[] HandAt = [new(0, 420), new(0, -560), new(60, 700)];

    private Node mHand = null!;
    private Node mCard = null!;
    private Text mText = null!;
    private int mStep = -1;
    private float mElapsed;
    private bool mDone;

    /// <summary>The hint shown: 0 to 2, -1 before the first, <see cref="Texts"/>.Length once they are over.</summary>
    public int Step => mDone ? Texts.Length : mStep;

    /// <summary>Builds the hints, hidden, over the game screen <paramref name="root"/>.</summary>
    public static void Build(Node root)
    {
        var node = Ui.Node(NodeName, root, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        var canvas = node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var card = Ui.Image("hintCard", node, 0, -300, 900, 130, UiArt.Chip).Node;
        Ui.Text("hintText", card, 0, 0, 860, 110, "", 44, Palette.Rice);
        Ui.Image("hintHand", node, 0, 0, 128, 160, HintArt.Hand);
        var hints = node.AddComponent<FirstGameHints>();
        hints.mCard = card;
        hints.mHand = node.Find("hintHand")!;
        hints.mText = card.Find("hintText")!.GetComponent<Text>()!;
        hints.Show(false);
    }

    protected override void Start()
    {
        if (Prefs.GetInt(KEY_HINT_SHOWN) == 1 || DataManager.Instance.getHighScore() > 0) Finish();
    }

    protected override void Update(float deltaTime)
    {
        if (mDone || UIManager.Instance.TopView is not GameScenes || PauseCard.Holds(World)) return;
        if (mStep < 0)
        {
            if (GamePanel.Instance.mCurrentShockBlock is { isDown: true, isMoveSlow: true } && GamePanel.Instance.isEvent) Begin(0);
            return;
        }
        mElapsed += deltaTime;
        var input = World.Input;
        if (input.PointerPressed || input.AnyKeyPressed || (mStep > 0 && mElapsed >= StepSeconds))
        {
            if (mStep + 1 < Texts.Length) Begin(mStep + 1);
            else Finish();
            return;
        }
        Animate();
    }

    private void Begin(int step)
    {
        mStep = step;
        mElapsed = 0;
        mText.Value = Texts[step];
        // The first hint sits low on the board, the others where they do not cover what they point at.
        mCard.LocalPosition = new Vector3(0, step == 2 ? 250 : step == 1 ? -250 : -150, 0);
        Show(true);
        Animate();
    }

    private void Finish()
    {
        mDone = true;
        Prefs.SetInt(KEY_HINT_SHOWN, 1);
        Show(false);
    }

    private void Show(bool on)
    {
        mCard.SetActive(on);
        mHand.SetActive(on);
    }

    // The hand sweeps over the columns and taps in the first hint, and bobs at what it points at in the others.
    private void Animate()
    {
        var at = HandAt[mStep];
        float t = mElapsed;
        float x = mStep == 0 ? GamePanel.initX[^1] * MathF.Sin(t * 1.3f) : at.X;
        float bob = 16 * MathF.Abs(MathF.Sin(t * 3));
        // The finger's tip is at the top of the sprite: the hand hangs below the point.
        mHand.LocalPosition = new Vector3(x + 20, at.Y - 80 - bob, 0);
    }
}
