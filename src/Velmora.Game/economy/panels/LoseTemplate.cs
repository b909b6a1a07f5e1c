/*
 * Builds the node tree of the lose panel and registers the builder as "Panel/LosePanel". LosePanel
 * finds "Container", "Bj" and "score" by name, so a rename here must be made there too. It hides
 * the container at the start and shows it once the bar is full.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.UI;

namespace Velmora.Game.Economy.Panels;

/// <summary>The lose panel: the score over a filling bar, then the advert and coin continues and the start over.</summary>
public static class LoseTemplate
{
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate("Panel/LosePanel", Build);

    private static Node Build()
    {
        var card = PanelFrame.Build("LosePanel", "寿司堆满啦", 900, 1000, out var root, 40);
        var bar = Ui.Node("bar", card, 0, 240, 760, 200);
        Ui.Image("barBack", bar, 0, 0, 760, 200, UiArt.BarBack);
        var fill = Ui.Image("Bj", bar, 0, 0, 740, 180, UiArt.BarFill);
        // LosePanel raises FillAmount from 0 in steps of 0.01, which this method turns into a bar
        // growing sideways.
        fill.FillMethod = FillMethod.Horizontal;
        Ui.Text("scoreLabel", bar, 0, 50, 700, 60, "本局得分", 40, Palette.Rice).ShadowColor = new Color(0, 0, 0, 110);
        var score = Ui.Text("score", bar, 0, -30, 700, 100, "0", 84, Palette.Rice);
        score.ShadowColor = new Color(0, 0, 0, 140);
        var hint = Ui.Text("hint", card, 0, 60, 760, 110, "别灰心！清掉上面的寿司继续挑战吧", 40, Palette.InkSoft);
        hint.Wrap = true;

        // Parent of all three buttons, so a single SetActive hides or shows them together.
        var container = Ui.Node("Container", card, 0, -230, 800, 480);
        VideoMark.Add(Ui.Button("BtnAd", container, 0, 140, 600, 130, UiArt.ButtonOrange, "看视频 继续游戏", 50), 250, 45);
        var coin = Ui.Button("BtnCoin", container, 0, -10, 600, 130, UiArt.ButtonGreen);
        Ui.Button("BtnRestart", container, 0, -160, 420, 100, UiArt.ButtonCream, "重新开始", 42, Palette.Soy);
        Ui.Image("coinIcon", coin, -150, 4, 90, 90, UiArt.IconCoin);
        // The price is literal text: keep it equal to LosePanel.RevivePrice, the amount DoCoin
        // takes.
        Ui.Text("coinLabel", coin, 50, 4, 400, 100, "100金币 继续", 50, Color.White).ShadowColor = new Color(0, 0, 0, 70);
        return root;
    }
}
