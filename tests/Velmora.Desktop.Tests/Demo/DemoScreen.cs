using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests.Demo;

/// <summary>The demonstration scene's behaviour: tiles pop in, the button pulses and counts clicks, kept in the preferences.</summary>
public sealed class DemoScreen : Component
{
    public const string ClicksKey = "demo_clicks";
    private const int ClicksPerBar = 10;

    private readonly Node mButton;
    private readonly Text mStatus;
    private readonly Image mFill;
    private readonly Node mTiles;
    private Tween? mPulse;

    public DemoScreen(Node button, Text status, Image fill, Node tiles)
    {
        mButton = button;
        mStatus = status;
        mFill = fill;
        mTiles = tiles;
    }

    public int Clicks => World.Prefs.GetInt(ClicksKey);

    /// <summary>Clicks the button as a player would.</summary>
    public void Press() => mButton.GetComponent<Button>()!.Click();

    protected override void Awake()
    {
        mButton.GetComponent<Button>()!.AddListener(OnClick);
        Show();
        for (int i = 0; i < mTiles.ChildCount; i++)
        {
            var tile = mTiles.GetChild(i);
            tile.LocalScale = Vector3.Zero;
            tile.ScaleTo(1, 0.3f).SetDelay(0.08f * i);
        }
    }

    private void OnClick()
    {
        World.Prefs.SetInt(ClicksKey, Clicks + 1);
        Show();
        // A new pulse starts from rest, so fast clicks never leave the button enlarged.
        mPulse?.Kill();
        mButton.LocalScale = Vector3.One;
        mPulse = Tweens.Sequence()
            .Append(mButton.ScaleTo(1.12f, 0.08f))
            .Append(mButton.ScaleTo(1f, 0.16f).SetEase(Ease.InOutSine));
    }

    private void Show()
    {
        int clicks = Clicks;
        mStatus.Value = clicks == 0
            ? "点一下按钮试试看"
            : "已点击 " + clicks.ToString(CultureInfo.InvariantCulture) + " 次，继续加油！";
        mFill.FillAmount = clicks == 0 ? 0 : ((clicks - 1) % ClicksPerBar + 1) / (float)ClicksPerBar;
    }
}
