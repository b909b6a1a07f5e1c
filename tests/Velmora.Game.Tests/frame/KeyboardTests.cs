/*
 * Drives the game by keyboard through ScreenFixture: a test opens the board or a panel, sends keys
 * to the world's input, lets frames run, then checks the focus, the screen on top and the falling
 * block. PanelKeys holds the focus and PauseCard the pause, and both are looked up in the running
 * world. The block's isMoveSlow tells whether Space or a click reached the board: it stays true
 * until the block is dropped.
 */
using Velmora.Game.Tests.Screens;
using Velmora.Engine.Input;
using Velmora.Game.Art;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Settings;

namespace Velmora.Game.Tests.Frame;

/// <summary>The keyboard on the panels and the loading screen, and the pause card, on the real start scene.</summary>
public sealed class KeyboardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so tests do not share
    /// a fixture.
    /// </summary>
    private readonly ScreenFixture mScreen = new();

    public void Dispose() => mScreen.Dispose();

    private PanelKeys Keys => mScreen.World.FindComponent<PanelKeys>()!;

    /// <summary>Presses and releases keys in one frame, runs it, then the frame that handles a tap the keys made.</summary>
    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            // Press and release both arrive before a frame runs, and keys are handled in the order
            // given: three Downs in one call move the focus three controls.
            mScreen.World.Input.KeyDown(key);
            mScreen.World.Input.KeyUp(key);
        }
        mScreen.Step(2);
    }

    /// <summary>
    /// Shift has to stay down while Press runs its frames. Press(Key.Shift, Key.Tab) would release
    /// Shift before Tab goes down.
    /// </summary>
    private void ShiftTab()
    {
        mScreen.World.Input.KeyDown(Key.Shift);
        Press(Key.Tab);
        mScreen.World.Input.KeyUp(Key.Shift);
    }

    [Fact]
    public void TabAndTheArrowsMoveAVisibleFocusInReadingOrderAndSpacePressesIt()
    {
        mScreen.OpenGame();
        mScreen.OpenPanel<SettingPanel>();
        Assert.Equal(["BtnClose", "BtnAudio", "BtnShake", "BtnFeedBack", "BtnPrivacy", "BtnUser", "BtnHelp"], Keys.Controls().Select(n => n.Name));
        Assert.Null(Keys.Focus);

        // Nothing has the focus yet, so the first Tab lands on BtnClose and the second on
        // BtnAudio.
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("BtnAudio", Keys.Focus?.Name);
        Assert.NotNull(Keys.Focus!.Find(FocusArt.RingName));
        // From BtnAudio three steps lead over BtnShake and BtnFeedBack to BtnPrivacy.
        Press(Key.Down, Key.Down, Key.Down);
        Assert.Equal("BtnPrivacy", Keys.Focus?.Name);
        // Two steps up lead back to BtnShake, and Shift with Tab goes one further to BtnAudio.
        Press(Key.Up, Key.Up);
        ShiftTab();
        Assert.Equal("BtnAudio", Keys.Focus?.Name);

        // The setting is read first so that the test checks a flip and does not depend on the
        // starting value.
        bool muted = GameConfig.Instance.isAudioMute;
        Press(Key.Space);
        Assert.Equal(!muted, GameConfig.Instance.isAudioMute);
        Assert.IsType<SettingPanel>(mScreen.Top);

        // A click takes the keyboard's focus and its ring away.
        mScreen.Host.TapWorld(new System.Numerics.Vector2(0, -1500));
        mScreen.Step(2);
        Assert.Null(Keys.Focus);
        Assert.Null(mScreen.World.Find(FocusArt.RingName));
    }

    [Fact]
    public void OnTheGameScreenTabAndEnterReachItsButtonsWhileTheArrowsAndSpaceStayTheBoards()
    {
        mScreen.OpenGame();
        var block = mScreen.Board.mCurrentShockBlock!;
        Press(Key.Tab);
        Assert.NotNull(Keys.Focus);
        // The bound of 12 ends the loop if BtnSetting is never reached; the assertion below then
        // fails instead of the test hanging.
        for (int i = 0; i < 12 && Keys.Focus?.Name != "BtnSetting"; i++) Press(Key.Tab);
        Assert.Equal("BtnSetting", Keys.Focus?.Name);

        Press(Key.Left);
        // The block starts in column 2, so column 1 shows that Left steered it while the focus
        // stayed on the button.
        Assert.Equal(("BtnSetting", 1), (Keys.Focus?.Name, block.column));
        Press(Key.Enter);
        Assert.IsType<SettingPanel>(mScreen.Top);
        Press(Key.Escape);
        // Closing the panel leaves nothing focused, so this Space goes to the board and drops the
        // block.
        Press(Key.Space);
        Assert.False(block.isMoveSlow);
    }

    [Fact]
    public void EscapePressesTheCloseButtonOrTheWayOutOfWhatIsOnTopAndNothingOnTheBoard()
    {
        mScreen.OpenGame();
        // With only the board on top there is nothing to close, and Escape must not leave the
        // game.
        Press(Key.Escape);
        Assert.IsType<GameScenes>(mScreen.Top);

        mScreen.OpenPanel<SettingPanel>();
        // Taken after the panel opened, so the list holds only what follows: one false, when
        // closing lets the board go on.
        var pauses = mScreen.Pauses();
        Press(Key.Escape);
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal([false], pauses);

        // The lose panel has no close button: Escape starts over once its choices are shown, as "重新开始" does.
        mScreen.Board.putBlock(0, 0, 8);
        mScreen.OpenPanel<LosePanel>();
        // This Escape comes before the choices are shown and must leave the panel open; the one
        // after Run(3) works.
        Press(Key.Escape);
        Assert.IsType<LosePanel>(mScreen.Top);
        mScreen.Run(3);
        Press(Key.Escape);
        Assert.IsType<GameScenes>(mScreen.Top);
        // The 8 put at row 0 serves as a marker: its absence shows that the board started over and
        // that the panel was not merely closed.
        Assert.DoesNotContain(mScreen.Board.activeBlocks(), b => b is { mNum: 8, row: 0 });

        // The withdrawal tip covers the panel's close button: Escape takes its "去赚钱" back to the board.
        mScreen.OpenPanel<WithDrawPanel>();
        mScreen.Click("BtnWithDraw");
        Assert.True(mScreen.Node("WithDrawTip").ActiveSelf);
        Assert.DoesNotContain(Keys.Controls(), n => n.Name == "BtnClose");
        Press(Key.Escape);
        Assert.IsType<GameScenes>(mScreen.Top);
    }

    [Fact]
    public void OnTheGameScreenSpacePressesTheFocusedButtonAndDropsOnlyWhenNothingHasTheFocus()
    {
        mScreen.OpenGame();
        var block = mScreen.Board.mCurrentShockBlock!;
        for (int i = 0; i < 12 && Keys.Focus?.Name != "BtnSetting"; i++) Press(Key.Tab);
        Assert.Equal("BtnSetting", Keys.Focus?.Name);

        // With the focus on BtnSetting, Space opens the panel and is used up there: the block must
        // still be falling slowly.
        Press(Key.Space);
        Assert.IsType<SettingPanel>(mScreen.Top);
        Assert.True(block.isMoveSlow);
        Press(Key.Escape);
        Assert.Null(Keys.Focus);
        Press(Key.Space);
        Assert.False(block.isMoveSlow);
    }

    [Fact]
    public void EnterPressesTheMainButtonOfWhatIsShown()
    {
        mScreen.OpenGame();
        mScreen.OpenPanel<RedBagPanel>();
        Press(Key.Enter);
        // The very first packet opens without an advert.
        Assert.True(mScreen.Node("OpenRed").ActiveSelf);
        // The second Enter acts on the opened packet and leads back to the board.
        Press(Key.Enter);
        Assert.IsType<GameScenes>(mScreen.Top);
    }

    /// <summary>
    /// isFirstOpen() stays true until the agreement is accepted, so it shows whether Enter did
    /// anything. The container is switched on by hand, which spares the test the loading bar and
    /// the login.
    /// </summary>
    [Fact]
    public void OnTheLoadingScreenEnterAgreesAndStarts()
    {
        mScreen.Step();
        Assert.IsType<LoadingScenes>(mScreen.Top);
        Press(Key.Enter);
        Assert.True(DataManager.Instance.isFirstOpen(), "the agreement is not shown yet: Enter presses nothing");

        // Shown once the bar is full and the login has answered.
        mScreen.World.Find("LoadingScenes")!.Find("container")!.SetActive(true);
        Press(Key.Enter);
        Assert.False(DataManager.Instance.isFirstOpen());
    }

    [Fact]
    public void ThePauseCardsQuestionMarkGoesOnToTheHelpCardWhichPausesTheBoardUntilItCloses()
    {
        mScreen.OpenGame();
        var block = mScreen.Board.mCurrentShockBlock!;
        Press(Key.P);
        // Recording starts once P has paused the game, so true comes from the help card opening
        // and false from its closing. The end of the pause card itself adds no entry.
        var pauses = mScreen.Pauses();
        var help = mScreen.World.Find("PauseCard")!.FindInHierarchy("BtnHelp")!;
        mScreen.Host.TapWorld(new System.Numerics.Vector2(help.Position.X, help.Position.Y));
        mScreen.Step(2);
        // The click ends the pause card's own pause; from here the help panel is what holds the
        // board.
        Assert.False(mScreen.World.FindComponent<PauseCard>()!.IsPaused);
        var page = Assert.IsType<PagePanel>(mScreen.Top);
        Assert.Equal(GamePage.Help, page.Page);
        Assert.True(block.isMoveSlow);
        Press(Key.Escape);
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal([true, false], pauses);
    }

    [Fact]
    public void PStopsGameTimeUnderTheCardAndAnyKeyOrClickGoesOnWithoutActingOnTheBoard()
    {
        mScreen.OpenGame();
        var block = mScreen.Board.mCurrentShockBlock!;
        Press(Key.P);
        var card = mScreen.World.FindComponent<PauseCard>()!;
        Assert.True(card.IsPaused);
        Assert.True(mScreen.World.TimeStopped);
        Assert.True(mScreen.World.Find("PauseCard")!.Find("card")!.ActiveInHierarchy);
        // Height and world time are both sampled, and thirty frames under the card must leave them
        // exactly equal.
        var y = block.Node.LocalPosition.Y;
        double time = mScreen.World.Time;
        mScreen.Step(30);
        Assert.Equal((y, time), (block.Node.LocalPosition.Y, mScreen.World.Time));

        // The key that goes on does not also drop the block, nor steer it.
        Press(Key.Space);
        Assert.False(card.IsPaused);
        Assert.True(block.isMoveSlow);
        Press(Key.P);
        Press(Key.Left);
        // Left only ended the pause: had it also steered, the block would be in column 1.
        Assert.Equal(2, block.column);

        // Nor does the click, which lands on the card.
        Press(Key.P);
        // The tap is aimed at the board's own position, so a click passing through the card would
        // reach the board.
        mScreen.Host.TapWorld(new System.Numerics.Vector2(mScreen.Board.Node.Position.X, mScreen.Board.Node.Position.Y));
        mScreen.Step(2);
        Assert.False(card.IsPaused);
        Assert.True(block.isMoveSlow);

        // A window sent to the background comes back paused.
        mScreen.World.NotifyFocus(false);
        // The pause is set on losing the focus: no NotifyFocus(true) is sent before the check.
        mScreen.Step();
        Assert.True(card.IsPaused);
    }
}
