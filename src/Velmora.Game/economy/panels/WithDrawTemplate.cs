/*
 * Registers a builder for the withdrawal panel under a resource path and composes its node tree in
 * code. Build lays out a card with the balance, a grid of amount tiles sharing one toggle group
 * and the withdraw button, then hangs two full-size overlays, a tip and a confirmation, on the
 * root and leaves both inactive. Click handling lives elsewhere: a view based on BaseView looks
 * nodes up by name and ties a name such as BtnConfirm to its DoConfirm method, so renaming a node
 * here can break its view.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.UI;

namespace Velmora.Game.Economy.Panels;

/// <summary>The withdrawal panel: the balance, six amounts to choose from, the withdraw button and its tip.</summary>
public static class WithDrawTemplate
{
    /// <summary>
    /// The order here is the tile order, and the first amount starts selected. The grid suits two
    /// rows of three: a seventh entry would get y = -315, outside the 420-high container and over
    /// the rules text.
    /// </summary>
    public static readonly int[] Amounts = [100, 200, 300, 500, 1000, 2000];

    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate("Panel/WithDrawPanel", Build);

    private static Node Build()
    {
        var card = PanelFrame.Build("WithDrawPanel", "提现", 940, 1300, out var root, 20);
        PanelFrame.CloseButton(card);
        Ui.Text("balanceLabel", card, 0, 480, 700, 60, "我的余额", 40, Palette.InkSoft);
        Ui.Image("coinIcon", card, -230, 385, 110, 110, UiArt.IconMoney);
        var money = Ui.Text("money", card, 40, 385, 520, 110, "0.00元", 84, Palette.PacketRed);
        money.ShadowColor = new Color(255, 255, 255, 160);
        // The latest withdrawal request's state, empty before the first.
        Ui.Text("WithdrawState", card, 0, 300, 820, 50, "", 34, Palette.PacketRed);

        var container = Ui.Node("container", card, 0, 60, 840, 420);
        var group = container.AddComponent<ToggleGroup>();
        for (int i = 0; i < Amounts.Length; i++)
        {
            // Integer division gives the row: i = 4 is column 1, row 1, so x = 0 and y = -105.
            float x = -280 + (i % 3) * 280, y = 105 - (i / 3) * 210;
            var name = Amounts[i].ToString(CultureInfo.InvariantCulture);
            var tile = Ui.Image(name, container, x, y, 250, 180, UiArt.ButtonCream, raycast: true);
            var check = Ui.Image("on" + name, tile.Node, 0, 0, 250, 180, UiArt.ButtonOrange);
            Ui.Text("amountOn" + name, check.Node, 0, 10, 230, 100, name + "元", 56, Color.White);
            Ui.Text("amountOff" + name, tile.Node, 0, 10, 230, 100, name + "元", 56, Palette.Soy);
            var toggle = tile.Node.AddComponent<Toggle>();
            toggle.Checkmark = check.Node;
            toggle.Group = group;
            toggle.IsOn = i == 0;
            // Set to match IsOn, so the built tree starts with just the first tile marked.
            check.Node.SetActive(i == 0);
        }
        var rules = Ui.Text("rules", card, 0, -260, 820, 150, "提现说明：开红包所得现金存入余额，余额满所选金额即可申请提现，审核通过后打款。", 32, Palette.InkSoft);
        rules.Wrap = true;
        Ui.Button("BtnWithDraw", card, 0, -440, 560, 140, UiArt.ButtonRed, "立即提现", 56);

        var tip = Ui.Node("WithDrawTip", root, 0, 0, 1080, 1920);
        // A panel over a panel dims more, so the card below stops competing with the tip.
        Ui.Backdrop(tip, 170, name: "innerMask");
        var tipCard = Ui.Image("tipCard", tip, 0, 40, 800, 640, UiArt.PanelCard, raycast: true).Node;
        tipCard.AddComponent<PopIn>();
        Ui.Text("tipHead", tipCard, 0, 210, 700, 70, "温馨提示", 52, Palette.Soy);
        var desc = Ui.Text("TipDesc", tipCard, 0, 80, 700, 140, "", 50, Palette.PacketRed);
        desc.Wrap = true;
        Ui.Text("tipBody", tipCard, 0, -30, 700, 60, "继续合成寿司赚取更多红包吧！", 36, Palette.InkSoft);
        Ui.Button("BtnGetMoney", tipCard, 0, -175, 500, 130, UiArt.ButtonGreen, "去赚钱", 52);
        tip.SetActive(false);

        var confirm = Ui.Node("WithDrawConfirm", root, 0, 0, 1080, 1920);
        // The two masks need different names: BaseView's index keeps the first node of a name and
        // warns about the next.
        Ui.Backdrop(confirm, 170, name: "confirmMask");
        var confirmCard = Ui.Image("confirmCard", confirm, 0, 40, 800, 560, UiArt.PanelCard, raycast: true).Node;
        confirmCard.AddComponent<PopIn>();
        Ui.Text("confirmHead", confirmCard, 0, 180, 700, 70, "温馨提示", 52, Palette.Soy);
        var ask = Ui.Text("ConfirmDesc", confirmCard, 0, 60, 700, 140, "", 50, Palette.PacketRed);
        ask.Wrap = true;
        Ui.Button("BtnCancel", confirmCard, -175, -150, 300, 130, UiArt.ButtonCream, "取消", 48, Palette.Soy);
        Ui.Button("BtnConfirm", confirmCard, 175, -150, 300, 130, UiArt.ButtonRed, "确认提现", 48);
        confirm.SetActive(false);
        return root;
    }
}
