/*
 * Plays queued messages one at a time through a single reused node. Create builds the canvas that
 * carries the component, Awake hangs the hidden toast under it, and Show only enqueues. Update
 * does the rest: it takes the next message when idle, advances its timer and fade, then hides the
 * node.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Art;

namespace Velmora.Desktop.Host;

/// <summary>
/// Shows toasts one after another near the bottom of the window, each for about two seconds,
/// fading in and out, above everything else.
/// </summary>
public sealed class ToastPresenter : Component
{
    public const float ShowSeconds = 2f;
    /// <summary>
    /// Must stay under half of ShowSeconds, or a toast would begin fading out before reaching full
    /// opacity.
    /// </summary>
    private const float FadeSeconds = 0.18f;

    private readonly Queue<string> mQueue = new();
    private Node mToast = null!;
    private Image mBack = null!;
    private Text mText = null!;
    /// <summary>
    /// Seconds the current toast has been up; negative means idle, which Current and Update both
    /// test.
    /// </summary>
    private float mShown = -1;

    /// <summary>The text on screen now, or null.</summary>
    public string? Current => mShown >= 0 ? mText.Value : null;

    /// <summary>
    /// Live view of the queue, without the toast on screen, since that one is already dequeued.
    /// </summary>
    public IReadOnlyCollection<string> Waiting => mQueue;

    public static ToastPresenter Create(World world)
    {
        var root = new Node(world, "Toasts") { Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) };
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 4000;
        return root.AddComponent<ToastPresenter>();
    }

    protected override void Awake()
    {
        mToast = new Node(World, "Toast", Node) { LocalPosition = new Vector3(0, -640, 0), Size = new Vector2(820, 130) };
        mBack = mToast.AddComponent<Image>();
        mBack.SpritePath = UiArt.Toast;
        mBack.RaycastTarget = false;
        var label = new Node(World, "ToastText", mToast) { Size = new Vector2(780, 110) };
        mText = label.AddComponent<Text>();
        mText.FontSize = 44;
        mText.Color = Palette.Rice;
        mToast.SetActive(false);
    }

    public void Show(string message) => mQueue.Enqueue(message);

    protected override void Update(float deltaTime)
    {
        if (mShown < 0)
        {
            if (mQueue.Count == 0) return;
            mText.Value = mQueue.Dequeue();
            mShown = 0;
            mToast.SetActive(true);
        }
        mShown += deltaTime;
        // The nearer end of the toast's life sets the fade: 0.09 s and 1.91 s both give 0.5. The
        // clamp keeps a frame overshooting ShowSeconds from casting a negative alpha to byte.
        float alpha = Math.Clamp(Math.Min(mShown, ShowSeconds - mShown) / FadeSeconds, 0, 1);
        mBack.Color = new Color(255, 255, 255, (byte)(255 * alpha));
        mText.Color = Palette.Rice.WithAlpha((byte)(255 * alpha));
        mToast.LocalScale = new Vector3(0.92f + 0.08f * alpha, 0.92f + 0.08f * alpha, 1);
        if (mShown < ShowSeconds) return;
        mShown = -1;
        mToast.SetActive(false);
    }
}
