using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.UI;

namespace Velmora.Game.Screens;

/// <summary>
/// The game screen at 1080 × 1920: the money and coin counters and settings on top, the score and
/// the stage goal under them, the board in the middle with four little sushi heads peeking over
/// its top edge, and the tools, the lucky wheel and the tasks along the bottom.
/// </summary>
public static class GameTemplate
{
    public const string Path = "Scenes/GameScenes";

    /// <summary>
    /// Hands over the Build method rather than a finished tree, so a caller gets nodes only by
    /// running it.
    /// </summary>
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(Path, Build);

    private static Node Build()
    {
        var root = Ui.Node("GameScenes", null, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        // The view comes first, so that it indexes its nodes before the board restores its blocks.
        root.AddComponent<GameScenes>();
        Ui.Image("bg", root, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight, ScreenArt.GameBackground, raycast: true);

        TopBar(root);
        ScoreRow(root);

        var board = BoardLayout.Build();
        board.SetParent(root);
        // The board sits between the score row and the tool shelf; the stage goal heads the score row.
        board.LocalPosition = new Vector3(0, 50, 0);
        board.Find("targetContainer")!.LocalPosition = new Vector3(0, 712, 0);
        StageGoal(board);
        Heads(root);

        var overlay = Ui.Node("DJBC", root, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        var overlayCanvas = overlay.AddComponent<Canvas>();
        overlayCanvas.OverrideSorting = true;
        overlayCanvas.SortingOrder = 55;
        Ui.Image("dim", overlay, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight, color: new Color(30, 16, 8, 140));
        // Over the board's top row, where no block rests in play: the stage goal above stays in sight.
        var descCard = Ui.Image("descCard", overlay, 0, 530, 940, 180, UiArt.Chip);
        var desc = Ui.Text("DjDesc", descCard.Node, 0, 28, 880, 100, "", 42, Palette.Rice);
        desc.Wrap = true;
        // What to do now, under what the tool does.
        Ui.Text("DjHint", descCard.Node, 0, -52, 880, 56, "", 38, Palette.Gold);
        overlay.SetActive(false);

        BottomBar(root);
        FlyingBadge(root);
        // What a merge made, and a won stage's new goal.
        MergePopups.Add(root);
        WinBanner.Add(root, 470);
        FirstGameHints.Build(root);
        return root;
    }

    /// <summary>
    /// The node names matter beyond layout: GameScenes flies won money to the position of
    /// "moneyNum" and changes the sorting order of "BtnMoney".
    /// </summary>
    private static void TopBar(Node root)
    {
        Ui.Button("BtnSetting", root, -455, 860, 120, 120, UiArt.IconSettings);

        var money = Ui.Node("BtnMoney", root, -130, 860, 400, 110);
        // GameScenes.changeMoneyCanvas fetches this Canvas without a null check. At 51 the chip
        // sorts below the tool overlay; opening the wheel or the tasks raises it to 101.
        var moneyCanvas = money.AddComponent<Canvas>();
        moneyCanvas.OverrideSorting = true;
        moneyCanvas.SortingOrder = 51;
        // The whole chip sinks when pressed: the press lands on the chip's node, not on its back.
        money.AddComponent<PressEffect>();
        Ui.Image("moneyBack", money, 0, 0, 400, 100, UiArt.Chip, raycast: true);
        Ui.Image("moneyIcon", money, -165, 4, 110, 110, UiArt.IconMoney);
        var moneyNum = Ui.Text("moneyNum", money, -10, 2, 230, 90, "0.00", 54, Palette.Rice);
        moneyNum.ShadowColor = new Color(0, 0, 0, 90);
        moneyNum.Node.AddComponent<MoneyView>();
        var withdraw = Ui.Image("withdraw", money, 140, 0, 120, 64, HudArt.Pill);
        Ui.Text("withdrawLabel", withdraw.Node, 0, 3, 110, 60, "提现", 32, Color.White);

        var coin = Ui.Node("coinChip", root, 270, 860, 300, 100);
        Ui.Image("coinBack", coin, 0, 0, 300, 90, UiArt.Chip);
        Ui.Image("coinIcon", coin, -120, 2, 96, 96, UiArt.IconCoin);
        var coinNum = Ui.Text("coinNum", coin, 20, 2, 200, 80, "0", 50, Palette.Rice);
        coinNum.ShadowColor = new Color(0, 0, 0, 90);
        coinNum.Node.AddComponent<CoinView>();
    }

    private static void ScoreRow(Node root)
    {
        var row = Ui.Node("scoreRow", root, 0, 762, 1000, 120);
        Ui.Text("scoreLabel", row, -360, 28, 260, 50, "得分", 34, Palette.InkSoft);
        var score = Ui.Text("score", row, -360, -22, 260, 70, "0", 60, Palette.Soy);
        score.Node.AddComponent<ScoreView>();
        Ui.Text("bestLabel", row, 360, 28, 260, 50, "最高分", 34, Palette.InkSoft);
        var best = Ui.Text("highScore", row, 360, -22, 260, 70, "0", 60, Palette.Soy);
        best.Node.AddComponent<HighScoreView>();
    }

    /// <summary>
    /// Needs a board that already contains "targetContainer". The goal hangs from that node, so it
    /// follows the board when the board is moved.
    /// </summary>
    private static void StageGoal(Node boardContainer)
    {
        var target = boardContainer.Find("targetContainer")!;
        var goal = Ui.Node("goal", target, 0, 0, 360, 110);
        Ui.Image("goalBack", goal, 0, 0, 360, 100, UiArt.PanelHeader);
        Ui.Image("goalIcon", goal, -130, 2, 84, 84, UiArt.IconTarget);
        Ui.Text("goalLabel", goal, -30, 2, 120, 60, "目标", 38, Palette.Rice);
        var number = Ui.Text("targetNum", goal, 90, 2, 160, 80, "64", 58, Palette.Egg);
        number.ShadowColor = new Color(0, 0, 0, 110);
        number.Node.AddComponent<TargetNumView>();
    }

    private static void Heads(Node root)
    {
        float[] xs = [-380, -140, 140, 380];
        // The index runs from 0 but names and art from 1, giving "head1" at x -380 up to "head4"
        // at 380. GameScenes looks up these four names and takes their starting positions as the
        // rest pose for the bob.
        for (int i = 0; i < xs.Length; i++)
            Ui.Image("head" + (i + 1), root, xs[i], 655, 130, 96, HudArt.Head(i + 1));
    }

    private static void BottomBar(Node root)
    {
        var shelf = Ui.Image("shelf", root, 0, -870, 1080, 220, HudArt.Shelf);
        shelf.RaycastTarget = true;
        var hammer = ToolButton(root, "BtnHammer", -432, UiArt.IconHammer, "锤子", typeof(HammerView));
        var magic = ToolButton(root, "BtnMagic", -216, UiArt.IconMagic, "魔法棒", typeof(MagicView));
        // A tool with none left is earned by a video, and the button says so.
        VideoMark.Add(hammer, -56, 64, () => DataManager.Instance.getHammer() <= 0 && GameScenes.HasStillBlock(GamePanel.Instance));
        VideoMark.Add(magic, -56, 64, () => DataManager.Instance.getMagic() <= 0 && GameScenes.HasStillBlock(GamePanel.Instance));
        var rain = SideButton(root, "BtnRain", 0, UiArt.IconRedPacket, "红包雨");
        var badge = Ui.Image("xfBadge", rain, 58, 62, 120, 50, HudArt.Pill);
        Ui.Text("XFNum", badge.Node, 0, 2, 116, 46, "20/20", 28, Color.White);
        SideButton(root, "BtnTurntable", 216, UiArt.IconWheel, "大转盘");
        TaskDot.Add(SideButton(root, "BtnTask", 432, UiArt.IconTask, "任务"), 62, 62);
    }

    private static Node ToolButton(Node root, string name, float x, string icon, string label, [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type view)
    {
        var button = Ui.Button(name, root, x, -822, 170, 170, HudArt.Slot);
        var canvas = button.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 53;
        Ui.Image(name + "Icon", button, 0, 8, 130, 130, icon);
        Ui.Text(name + "Name", button, 0, -100, 200, 44, label, 32, Palette.Rice).ShadowColor = new Color(0, 0, 0, 120);
        var badge = Ui.Image(name + "Count", button, 62, 60, 64, 64, HudArt.CountBadge);
        Ui.Text(name + "Num", badge.Node, 0, 2, 60, 60, "1", 36, Color.White);
        badge.Node.AddComponent(view);
        return button;
    }

    /// <summary>
    /// Has no Canvas of its own, so unlike a tool button it cannot be lifted above the overlay. The
    /// node is returned so that the caller can hang extras on it, as the rain button does with its
    /// badge.
    /// </summary>
    private static Node SideButton(Node root, string name, float x, string icon, string label)
    {
        var button = Ui.Button(name, root, x, -822, 170, 170, HudArt.Slot);
        Ui.Image(name + "Icon", button, 0, 8, 130, 130, icon);
        Ui.Text(name + "Name", button, 0, -100, 200, 44, label, 32, Palette.Rice).ShadowColor = new Color(0, 0, 0, 120);
        return button;
    }

    private static void FlyingBadge(Node root)
    {
        // The position matches the (0, 150) to which GameScenes.flyMoney resets the badge before
        // each flight.
        var fly = Ui.Node("FlyMoney", root, 0, 150, 360, 140);
        var canvas = fly.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // Above the 101 that the money chip takes while the wheel or the tasks are opened, so the
        // badge stays in front of its landing place.
        canvas.SortingOrder = 120;
        Ui.Image("flyGlow", fly, 0, 0, 420, 420, UiArt.Glow);
        Ui.Image("flyBack", fly, 0, 0, 360, 120, UiArt.ButtonRed);
        Ui.Image("flyIcon", fly, -130, 4, 100, 100, UiArt.IconMoney);
        var reward = Ui.Text("flyReward", fly, 40, 4, 220, 100, "0.00", 60, Palette.Egg);
        reward.ShadowColor = new Color(0, 0, 0, 120);
        // Hidden until flyMoney activates it; the end of the flight hides it again, so one node
        // serves repeated rewards.
        fly.SetActive(false);
    }
}
