/*
 * Checks the controls by setting values or clicking nodes in a headless world and comparing their
 * state with what they reported. Change handlers write each report as text into one journal, so
 * the tests see order, repeats and silence alike. A click is queued on the host and takes effect
 * in the step that follows, so each click is paired with a step.
 */
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>Toggles and their group, the slider, the image's filled amount and colours.</summary>
public class ControlTests
{
    private readonly EngineFixture mF = new();
    private readonly List<string> mJournal = new();

    /// <summary>
    /// The handler is attached last, so nothing from the set-up reaches the journal. The checkmark
    /// starts hidden to match a toggle that is off.
    /// </summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup group)
    {
        var node = mF.ImageNode(name, x: x);
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = mF.Node(name + " check", node);
        toggle.Checkmark.SetActive(false);
        toggle.Group = group;
        toggle.ValueChanged += on => mJournal.Add($"{name} {(on ? "on" : "off")}");
        return toggle;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AToggleGroupKeepsAtMostOneOnAndTheLastOneOnlyWhenSwitchingOffIsNotAllowed(bool allowSwitchOff)
    {
        var group = mF.Node("group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var music = MakeToggle("music", -200, group);
        var sound = MakeToggle("sound", 0, group);
        MakeToggle("vibration", 200, group);

        music.IsOn = true;
        // Turning one toggle on switches the other off first, which is why "music off" comes
        // before "sound on".
        mF.Host.Click(sound.Node);
        mF.Step();
        Assert.Equal(["music on", "music off", "sound on"], mJournal);
        Assert.Equal([false, true, false], group.Toggles.Select(t => t.IsOn));
        Assert.Equal([false, true, false], group.Toggles.Select(t => t.Checkmark!.ActiveSelf));

        mJournal.Clear();
        // This clicks the toggle that is already on. If the group forbids switching off, it stays
        // on and reports nothing.
        mF.Host.Click(sound.Node);
        mF.Step();
        Assert.Equal(allowSwitchOff ? ["sound off"] : [], mJournal);
        Assert.Equal(!allowSwitchOff, sound.IsOn);
    }

    [Fact]
    public void ANonInteractableToggleIgnoresClicks()
    {
        var toggle = MakeToggle("music", 0, mF.Node("group").AddComponent<ToggleGroup>());
        toggle.Interactable = false;

        mF.Host.Click(toggle.Node);
        mF.Step();

        Assert.False(toggle.IsOn);
        Assert.Empty(mJournal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASliderKeepsItsValueInRangeAndReportsOnlyChanges(bool withFill)
    {
        var slider = mF.Node("progress").AddComponent<Slider>();
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var fill = mF.ImageNode("fill").GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Horizontal;
        if (withFill) slider.Fill = fill;
        slider.ValueChanged += v => mJournal.Add($"{v}");

        // The second 15 changes nothing, 25 is clamped to 20, 30 is clamped to the same 20, and 0
        // is clamped to 10, which leaves three reports.
        slider.Value = 15;
        slider.Value = 15;
        slider.Value = 25;
        slider.Value = 30;
        slider.Value = 0;

        Assert.Equal(["15", "20", "10"], mJournal);
        Assert.Equal(10, slider.Value);
        Assert.Equal(0, slider.NormalizedValue);
        // (17.5 - 10) / (20 - 10) = 0.75. An image not attached to the slider keeps its full
        // amount of 1.
        slider.Value = 17.5f;
        Assert.Equal(0.75f, slider.NormalizedValue);
        Assert.Equal(withFill ? 0.75f : 1f, fill.FillAmount);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void AnImagesFilledAmountStaysBetweenZeroAndOne(float set, float kept)
    {
        var image = mF.ImageNode("bar").GetComponent<Image>()!;

        image.FillAmount = set;

        Assert.Equal(kept, image.FillAmount);
    }

    /// <summary>
    /// With eight digits the flag decides which end holds the alpha: 80 is 128, last in one row and
    /// first in the other.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", false, 255, 128, 0, 255)]
    [InlineData("ff8000", false, 255, 128, 0, 255)]
    [InlineData("#ff800080", false, 255, 128, 0, 128)]
    [InlineData("#80ff8000", true, 255, 128, 0, 128)]
    public void ColoursReadFromHex(string hex, bool alphaFirst, byte r, byte g, byte b, byte a)
    {
        var colour = Color.FromHex(hex, alphaFirst);

        Assert.Equal(new Color(r, g, b, a), colour);
        // The text form leaves the alpha out, so all rows give the same six digits.
        Assert.Equal("#ff8000", colour.ToHex());
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("")]
    public void ATextThatIsNoColourIsRefused(string hex) =>
        Assert.ThrowsAny<FormatException>(() => Color.FromHex(hex));
}
