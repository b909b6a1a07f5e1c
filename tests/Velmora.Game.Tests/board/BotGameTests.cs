using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Board;

/// <summary>A bot plays a long game headless; the board must stay sound at every still moment.</summary>
public class BotGameTests
{
    private const int Turns = 300;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ABotPlaysHundredsOfTurnsAndTheBoardStaysSound(int seed)
    {
        var game = new BoardFixture(new RandomSource(seed));
        var bot = new Random(seed);
        DataManager.Instance.setTargetNum(32);
        game.Open();
        var panel = game.Panel;

        bool? hammer = null;
        Block? picked = null;
        EventBus.Instance.RegisterEvent<Block>(EventConstant.EVENT_BLOCK_DJ_CLICK, b => picked = b);

        int turns = 0, wins = 0, losses = 0, packets = 0, tools = 0;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_GAME_WIN, () => wins++);
        (Block?, int) seen = (null, -1);
        double lastProgress = game.World.Time;
        // A tool taken up while the landed block may still be merging: frames to wait, then picks until one is taken.
        int toolAfter = -1;

        while (turns < Turns)
        {
            game.Step();
            Assert.True(game.World.Time - lastProgress < 40, $"the board is stuck after {turns} turns: {game.Cells()}");
            Assert.Empty(game.Log.Errors);

            if (toolAfter > 0 && --toolAfter == 0 && game.TopPanel == null && hammer == null
                && panel.activeBlocks().Any(b => !b.isMoving) && !panel.isUseDJ && !game.IsAiming)
            {
                hammer = bot.Next(2) == 0;
                panel.takeUpTool();
            }
            if (panel.isUseDJ && hammer != null && picked == null && game.TopPanel == null)
            {
                // Keep picking, busy or not: picks of a moving board are refused and the tool waits.
                var all = game.Settled();
                if (all.Count > 0) all[bot.Next(all.Count)].blockClick();
            }

            if (picked != null && hammer is { } useHammer)
            {
                // What the game screen does with the pick.
                var target = picked;
                picked = null;
                hammer = null;
                panel.putAwayTool();
                if (useHammer) panel.handleHammer(target);
                else panel.handleMagic(target);
                tools++;
                continue;
            }
            if (game.TopPanel is { } open)
            {
                CheckStill(game, exceptCurrent: false);
                UIManager.Instance.closeTopView();
                if (open == nameof(PanelName.LosePanel)) { losses++; panel.continueGame(); }
                else { packets++; panel.startNext(); }
                lastProgress = game.World.Time;
                continue;
            }
            if (!game.IsAiming) continue;
            CheckStill(game, exceptCurrent: true);
            var current = game.Current;
            if (seen == (current, current.life)) continue;
            seen = (current, current.life);
            turns++;
            lastProgress = game.World.Time;
            Play(game, bot, current, ref hammer);
            if (hammer == null && bot.NextDouble() < 0.08) toolAfter = 1 + bot.Next(40);
        }

        Assert.True(wins >= 1, "no win");
        Assert.True(losses >= 1, "no loss");
        Assert.True(packets >= 1, "no red packet");
        Assert.True(tools >= 5, "too few tools");
    }

    /// <summary>One turn's choice: a tool now and then, else steer somewhere and drop, swipe or let it fall.</summary>
    private static void Play(BoardFixture game, Random bot, Block current, ref bool? hammer)
    {
        var panel = game.Panel;
        var settled = game.Settled();
        if (settled.Count > 0 && bot.NextDouble() < 0.1)
        {
            hammer = bot.Next(2) == 0;
            panel.takeUpTool();
            game.Game.Click(settled[bot.Next(settled.Count)].Node);
            return;
        }
        int column = bot.Next(5);
        double how = bot.NextDouble();
        if (how < 0.4)
        {
            // Drag there with the finger, then tap.
            var start = game.ScreenOf(2, 3);
            game.Drag(start, [Vector2.Lerp(start, game.ScreenOf(column, 3), 0.5f), game.ScreenOf(column, 3)]);
            if (game.IsAiming) game.Tap();
        }
        else if (how < 0.8)
        {
            // Steer by keys, then drop with Space.
            for (int i = 0; i < Math.Abs(column - 2); i++) Press(game, column < 2 ? Key.Left : Key.Right);
            Press(game, Key.Space);
        }
        else if (how < 0.92)
        {
            var start = game.ScreenOf(column, 3);
            game.Drag(game.ScreenOf(2, 3), [start, start - new Vector2(0, 200)]);
        }
        // Otherwise the block keeps its slow fall.
    }

    private static void Press(BoardFixture game, Key key)
    {
        game.World.Input.KeyDown(key);
        game.World.Input.KeyUp(key);
        game.Step();
    }

    /// <summary>Every block on the board is active, shown, still, in a cell, standing on the floor or a block, alone in its cell and drawn there.</summary>
    private static void CheckStill(BoardFixture game, bool exceptCurrent)
    {
        var blocks = game.Panel.activeBlocks().Where(b => !(exceptCurrent && b == game.Current)).ToList();
        var cells = new HashSet<(int, int)>();
        foreach (var b in blocks)
        {
            Assert.True(b.Node.ActiveInHierarchy);
            Assert.False(b.isHide, "a hidden block on the board");
            Assert.False(b.isMoving, "a moving block on a still board");
            Assert.InRange(b.row, 0, 6);
            Assert.InRange(b.column, 0, 4);
            Assert.True(cells.Add((b.row, b.column)), $"two blocks in row {b.row}, column {b.column}");
            Assert.True(SavedBoardCheck.IsBlockNumber(b.mNum));
            Assert.Equal(new Vector3(GamePanel.initX[b.column], GamePanel.initY[b.row], 0), b.Node.LocalPosition);
        }
        foreach (var b in blocks)
            Assert.True(b.row == 0 || cells.Contains((b.row - 1, b.column)), $"a block hangs over row {b.row - 1}, column {b.column}");
    }
}
