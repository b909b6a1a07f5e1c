/*
 * Drives the first board's hints through the real game screen on the headless host and checks the
 * text on screen, the step reached and the flag kept in the preferences. Each test opens the game
 * from mScreen, moves time with Step or Run, and reads the outcome through Hints and Shown. Tests
 * that need preferences in place before the scene is built dispose the fixture and put a new one
 * in the same field, so Dispose releases whichever is current.
 */
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.Screens;
using Velmora.Game.Settings;

namespace Velmora.Game.Tests.Screens;

/// <summary>The first board's hints: shown to a new player once, each skipped by a press, waiting under panels.</summary>
public sealed class FirstGameHintsTests : IDisposable
{
    private ScreenFixture mScreen = new();

    public void Dispose() => mScreen.Dispose();

    private FirstGameHints Hints => mScreen.World.FindComponent<FirstGameHints>()!;

    /// <summary>
    /// Null covers both a missing hintText node and one that is inactive in the hierarchy.
    /// </summary>
    private string? Shown => mScreen.World.Find("hintText") is { ActiveInHierarchy: true } n ? n.GetComponent<Text>()!.Value : null;

    private void Key(Key key)
    {
        mScreen.World.Input.KeyDown(key);
        mScreen.World.Input.KeyUp(key);
        mScreen.Step();
    }

    [Fact]
    public void ANewPlayerSeesTheThreeHintsOnceEachPressSkippingOneAndTheLaterOnesGoingByThemselves()
    {
        mScreen.OpenGame();
        mScreen.Step();
        Assert.Equal(FirstGameHints.Texts[0], Shown);
        // The first one waits for the player.
        mScreen.Run(FirstGameHints.StepSeconds + 1);
        Assert.Equal(0, Hints.Step);

        // A press skips it and still acts on the board: the block drops.
        var block = mScreen.Board.mCurrentShockBlock!;
        mScreen.Host.TapWorld(new System.Numerics.Vector2(0, 0));
        mScreen.Step();
        Assert.Equal(FirstGameHints.Texts[1], Shown);
        Assert.False(block.isMoveSlow);

        mScreen.Run(FirstGameHints.StepSeconds + 0.1);
        Assert.Equal(FirstGameHints.Texts[2], Shown);
        Key(Velmora.Engine.Input.Key.Down);
        Assert.Null(Shown);
        Assert.Equal(1, mScreen.Prefs.GetInt(FirstGameHints.KEY_HINT_SHOWN));

        // The next run does not show them again.
        var saved = mScreen.Prefs.GetInt(FirstGameHints.KEY_HINT_SHOWN);
        mScreen.Dispose();
        // The flag is written before the scene is built, so the hints find it when they start.
        mScreen = new ScreenFixture(beforeStart: w => w.Prefs.SetInt(FirstGameHints.KEY_HINT_SHOWN, saved));
        mScreen.OpenGame();
        mScreen.Run(1);
        Assert.Null(Shown);
        Assert.Equal(FirstGameHints.Texts.Length, Hints.Step);
    }

    [Fact]
    public void APlayerWhoHasScoredBeforeIsNotTaught()
    {
        mScreen.Dispose();
        mScreen = new ScreenFixture(beforeStart: w => w.Prefs.SetInt("key_high_score", 120));
        mScreen.OpenGame();
        mScreen.Run(1);
        Assert.Null(Shown);
        Assert.Equal(1, mScreen.Prefs.GetInt(FirstGameHints.KEY_HINT_SHOWN));
    }

    [Fact]
    public void UnderAPanelTheHintWaitsAndAPressOnThePanelSkipsNothing()
    {
        mScreen.OpenGame();
        mScreen.Step();
        mScreen.Host.TapWorld(new System.Numerics.Vector2(0, 0));
        mScreen.Step();
        Assert.Equal(1, Hints.Step);
        mScreen.OpenPanel<SettingPanel>();
        // Twice the step time is enough to move this hint on by itself, so a step still at 1 shows
        // that the panel holds it.
        mScreen.Run(FirstGameHints.StepSeconds * 2);
        mScreen.Click("BtnAudio");
        Assert.Equal(1, Hints.Step);
    }
}
