/*
 * Drives the game's screens through a ScreenFixture and checks what start-up, a screen change or
 * an application event leaves behind. A test steps the fixture to its loading screen or calls
 * OpenGame for the game screen, acts on World or the board, and then looks at the saved map key,
 * the views, the event handlers or the log. Some assertions read static instances such as
 * UIManager and EventBus, so the using that disposes each fixture matters to the next test.
 */
using Velmora.Game.Ads;
using Velmora.Game.Board;
using Velmora.Game.Frame;
using Velmora.Game.Screens;

namespace Velmora.Game.Tests.Screens;

public sealed class StartupTests
{
    [Theory]
    [InlineData("focus")]
    [InlineData("quit")]
    [InlineData("pause")]
    public void LeavingTheLoadingScreenSavesNothing(string how)
    {
        using var screen = new ScreenFixture();
        screen.Step(3);
        Assert.IsType<LoadingScenes>(screen.Top);
        switch (how)
        {
            case "focus": screen.World.NotifyFocus(false); break;
            case "quit": screen.World.NotifyQuit(); break;
            default: screen.World.NotifyPause(true); break;
        }
        Assert.False(screen.Prefs.HasKey(MapManager.KEY_MAP));
    }

    [Theory]
    [InlineData("focus-loss", true)]
    [InlineData("quit", true)]
    [InlineData("focus-gain", false)]
    [InlineData("pause", false)]
    public void OnTheGameScreenOnlyQuittingOrLosingFocusSavesTheBoard(string how, bool saves)
    {
        using var screen = new ScreenFixture();
        screen.OpenGame();
        // A still board without a falling block, so that a save is not skipped.
        screen.Board.takeUpTool();
        screen.Board.putAwayTool();
        screen.Board.putBlock(1, 0, 8);
        // Opening the game or changing the board may have written the key already; with it gone, a
        // key found below comes from the event raised in between.
        screen.Prefs.DeleteKey(MapManager.KEY_MAP);
        switch (how)
        {
            case "focus-loss": screen.World.NotifyFocus(false); break;
            case "focus-gain": screen.World.NotifyFocus(true); break;
            case "quit": screen.World.NotifyQuit(); break;
            default: screen.World.NotifyPause(true); break;
        }
        Assert.Equal(saves, screen.Prefs.HasKey(MapManager.KEY_MAP));
    }

    [Fact]
    public void GoMainOnTheGameScreenDoesNothing()
    {
        using var screen = new ScreenFixture();
        var game = screen.OpenGame();
        var board = screen.Board;
        screen.World.FindComponent<Main>()!.goMain();
        screen.Step(2);
        Assert.Same(game, screen.Top);
        Assert.Same(board, screen.Board);
        Assert.Single(UIManager.Instance.Views);
        Assert.Equal(1, EventBus.Instance.HandlerCount(EventConstant.EVENT_FLY_MONEY));
    }

    [Fact]
    public void EveryRunStartsWithNoDeclinedReward()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        Assert.Equal(0, DeclinedRewards.Instance.giveUpCount);
    }

    [Fact]
    public void TheGameScreenIndexesItsNodesWithoutClashingWithTheFirstBlock()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        // Drops what start-up logged, so a warning found below stems from opening the game screen.
        screen.Game.Log.Clear();
        screen.OpenGame();
        Assert.DoesNotContain(screen.Game.Log.Warnings, w => w.Contains("same name"));
    }
}
