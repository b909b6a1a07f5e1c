using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.UI;

namespace Velmora.Game.Settings;

/// <summary>The settings panel: the sound switch, the shake switch, feedback, and the links to the agreements.</summary>
public static class SettingTemplate
{
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate("Panel/SettingPanel", Build);

    private static Node Build()
    {
        var card = PanelFrame.Build("SettingPanel", "设置", 860, 1160, out var root, 65);
        PanelFrame.CloseButton(card);
        // How to play: in the card's bottom corner, the last stop of the keyboard's focus.
        Ui.Button("BtnHelp", card, -card.Size.X / 2 + 90, -card.Size.Y / 2 + 90, 96, 96, UiArt.ButtonOrange, "？", 56);

        var row = Ui.Image("soundRow", card, 0, 410, 740, 150, UiArt.ButtonCream);
        // Left-aligned with room to the row's rounded edge.
        Ui.Text("soundLabel", row.Node, -130, 0, 360, 80, "音乐音效", 46, Palette.Soy, TextAlign.Left);
        var toggle = Ui.Node("BtnAudio", row.Node, 220, 0, 200, 96);
        toggle.AddComponent<PressEffect>();
        Ui.Image("hit", toggle, 0, 0, 200, 96, color: Color.Clear, raycast: true);
        var off = Ui.Image("left", toggle, 0, 0, 200, 96, UiArt.BarBack);
        Ui.Image("knobOff", off.Node, -52, 0, 84, 84, SwitchArt.Knob);
        Ui.Text("stateOff", off.Node, 40, 0, 100, 60, "关", 36, Palette.Rice);
        var on = Ui.Image("right", toggle, 0, 0, 200, 96, UiArt.ButtonGreen);
        Ui.Image("knobOn", on.Node, 52, 0, 84, 84, SwitchArt.Knob);
        Ui.Text("stateOn", on.Node, -40, 0, 100, 60, "开", 36, Color.White);

        ShakeSwitch.Add(card, 0, 240);

        Ui.Button("BtnFeedBack", card, 0, 60, 620, 130, UiArt.ButtonOrange, "意见反馈", 48);
        Ui.Button("BtnPrivacy", card, 0, -110, 620, 130, UiArt.ButtonCream, "隐私政策", 48, Palette.Soy);
        Ui.Button("BtnUser", card, 0, -280, 620, 130, UiArt.ButtonCream, "用户协议", 48, Palette.Soy);
        Ui.Text("version", card, 0, -400, 600, 50, "寿司合合乐", 32, Palette.InkSoft);
        // Small and out of the way: what a player reads out when asking for help.
        Ui.Text("appVersion", card, 0, -446, 600, 36, "版本 " + World.Current.Platform.AppVersion, 26, Palette.InkSoft.WithAlpha(170));
        return root;
    }
}
