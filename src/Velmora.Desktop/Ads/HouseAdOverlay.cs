using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Art;

namespace Velmora.Desktop.Ads;

/// <summary>
/// A full-window house advert: a dim backdrop that takes every press, a card that says it is an
/// advert, and the close button "AdClose". A rewarded one counts down and earns its reward when
/// the count ends; closing it earlier earns nothing.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public const string CLOSE_NAME = "AdClose";
    private const double Tolerance = 1e-6;

    private Text? _countdown;
    private double _endTime;
    private int _shownSeconds = -1;
    private Action? _rewarded;
    private Action<bool> _closed = _ => { };
    private bool _closedOnce;

    /// <summary>Whether this is a rewarded video.</summary>
    public bool isVideo { get; private set; }

    /// <summary>Whether the countdown has ended and the reward was earned.</summary>
    public bool isRewarded { get; private set; }

    /// <summary>
    /// Builds a rewarded overlay (<paramref name="videoSeconds"/> set) or an interstitial one (null).
    /// <paramref name="rewarded"/> runs when the count ends; <paramref name="closed"/> gets whether it had.
    /// </summary>
    public static HouseAdOverlay Show(World world, int order, double? videoSeconds, Action rewarded, Action<bool> closed)
    {
        var root = HouseAdNodes.Layer(world, "HouseAdOverlay", order, Vector2.Zero);
        root.Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight);
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay.isVideo = videoSeconds.HasValue;
        overlay._rewarded = rewarded;
        overlay._closed = closed;
        overlay._endTime = world.Time + Math.Max(0, videoSeconds ?? 0);

        // Three canvases each way, so the dim covers any letterbox around the canvas too.
        HouseAdNodes.Image(root, "Backdrop", Vector2.Zero, new Vector2(Camera.ReferenceWidth * 3, Camera.ReferenceHeight * 3), null, Palette.Shadow.WithAlpha(215));
        var card = HouseAdNodes.Image(root, "Card", Vector2.Zero, new Vector2(920, 1200), HouseAdResources.CARD, Color.White).Node;

        var badge = HouseAdNodes.Image(card, "Badge", new Vector2(-355, 530), new Vector2(130, 60), HouseAdResources.PILL, Palette.Soy);
        badge.RaycastTarget = false;
        HouseAdNodes.Label(badge.Node, "BadgeText", HouseAdTexts.BADGE, Vector2.Zero, new Vector2(130, 60), 32, Palette.Rice);
        HouseAdNodes.Label(card, "Title", overlay.isVideo ? HouseAdTexts.VIDEO_TITLE : HouseAdTexts.INTERSTITIAL_TITLE,
            new Vector2(0, 528), new Vector2(520, 80), 56, Palette.Ink);
        HouseAdNodes.Image(card, "Promo", new Vector2(0, 190), new Vector2(800, 500), HouseAdResources.PROMO, Color.White).RaycastTarget = false;
        HouseAdNodes.Label(card, "Headline", HouseAdTexts.HEADLINE, new Vector2(0, -140), new Vector2(820, 80), 54, Palette.Ink);
        HouseAdNodes.Label(card, "Tagline", HouseAdTexts.TAGLINE, new Vector2(0, -222), new Vector2(820, 60), 36, Palette.InkSoft);

        var strip = HouseAdNodes.Image(card, "Strip", new Vector2(0, -372), new Vector2(640, 100), HouseAdResources.BAR, Palette.Counter);
        strip.RaycastTarget = false;
        var note = HouseAdNodes.Label(strip.Node, "Countdown", "", Vector2.Zero, new Vector2(640, 100), 42, Palette.WoodDark);
        if (overlay.isVideo)
        {
            overlay._countdown = note;
            overlay.ShowCount(secondsShown(videoSeconds!.Value));
        }
        else
        {
            note.Node.Name = "Note";
            note.Value = HouseAdTexts.INTERSTITIAL_NOTE;
        }
        HouseAdNodes.Label(card, "Footer", HouseAdTexts.FOOTER, new Vector2(0, -520), new Vector2(820, 50), 28, Palette.InkSoft);

        var close = HouseAdNodes.Image(card, CLOSE_NAME, new Vector2(385, 525), new Vector2(100, 100), HouseAdResources.CLOSE, Color.White);
        HouseAdNodes.Button(close, overlay.Close);
        return overlay;
    }

    /// <summary>Closes the advert, as its close button does.</summary>
    public void Close()
    {
        if (_closedOnce) return;
        _closedOnce = true;
        Node.Destroy();
        _closed(isRewarded);
    }

    protected override void Update(float deltaTime)
    {
        if (!isVideo || isRewarded || _closedOnce) return;
        Refresh();
    }

    private void Refresh()
    {
        double left = _endTime - World.Time;
        if (left <= Tolerance)
        {
            isRewarded = true;
            _countdown!.Value = HouseAdTexts.REWARDED;
            _rewarded?.Invoke();
            return;
        }
        // The text changes once a second; it is made again only then.
        int shown = secondsShown(left);
        if (shown != _shownSeconds) ShowCount(shown);
    }

    private void ShowCount(int seconds)
    {
        _shownSeconds = seconds;
        _countdown!.Value = string.Format(CultureInfo.InvariantCulture, HouseAdTexts.COUNTDOWN, seconds);
    }

    private static int secondsShown(double secondsLeft) => (int)Math.Ceiling(Math.Max(0, secondsLeft) - Tolerance);
}
