/*
 * Builds the wheel panel with its sign-in strip and result overlay, and the item for one sign-in
 * day. TurntablePanel finds the moving and changing parts by node name, turns the wheel node and
 * fills the strip with day items. The label order here and the segment angles there describe the
 * same wheel and must change together. The video marks read the panel's live state through the
 * root node.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Frame;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.UI;

namespace Velmora.Game.Economy.Panels;

/// <summary>The lucky-wheel panel, its sign-in day template, and the red-packet result overlay.</summary>
public static class TurntableTemplate
{
    private const float WheelSize = 640;

    /// <summary>
    /// Clockwise from the top, one per 45 degrees, matching the Start values in TurntablePanel:
    /// index 2 is the red packet at 90, index 6 the fragments at 270.
    /// </summary>
    private static readonly string[] sLabels = ["谢谢参与", "碎片×3", "现金红包", "碎片×3", "谢谢参与", "现金红包", "碎片×3", "现金红包"];

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate("Panel/TurntablePanel", BuildPanel);
        resources.RegisterTemplate("Prefabs/SuiPianItem", BuildDay);
    }

    private static Node BuildPanel()
    {
        // Short enough that its header clears the money counter, which stays on top while the wheel is open.
        var card = PanelFrame.Build("TurntablePanel", "幸运大转盘", 1000, 1600, out var root, -40);
        PanelFrame.CloseButton(card);

        // Only what hangs under this node turns with the wheel; the pointer and start button
        // belong to the card and stay still.
        var wheel = Ui.Image("ZhuanPan", card, 0, 330, WheelSize, WheelSize, WheelArt.Wheel).Node;
        for (int i = 0; i < 8; i++)
        {
            // Middle of the slice, measured clockwise from the top. The next line converts it to
            // the anticlockwise angle from the right that Cos and Sin expect: slice 2 has 112.5,
            // giving -22.5 degrees, a point to the right and a little below the centre.
            float cw = i * 45 + 22.5f;
            double math = (90 - cw) * Math.PI / 180;
            // The words run along the rim, outside the slice's picture.
            float radius = WheelSize * WheelArt.LabelRadius;
            var label = Ui.Text("slice" + i, wheel, (float)Math.Cos(math) * radius, (float)Math.Sin(math) * radius, 180, 44, sLabels[i], 30,
                WheelArt.Slices[i] == 'R' ? Palette.Rice : Palette.Soy);
            // Turns each word with its slice, so it reads upright when the slice is at the top
            // under the pointer.
            label.Node.LocalRotationZ = -cw;
        }
        // Sits over the top rim: the wheel's edge is at 330 + 320 = 650, and the pointer spans 604
        // to 732.
        Ui.Image("pointer", card, 0, 668, 100, 128, WheelArt.Pointer);
        var start = Ui.Button("BtnStart", card, 0, 330, 190, 190, PacketArt.OpenButton, "抽奖", 52, Palette.PacketDark);
        // Every spin is after a video, while today's spins last and the wheel stands still.
        VideoMark.Add(start, 70, 70, () => root.GetComponent<TurntablePanel>() is { IsSpinning: false, Info: var info }
            && info.currentDayNum < info.dayTotalNum);

        var rewardNum = Ui.Text("RewardNum", card, 0, -50, 900, 50, "", 34, Palette.InkSoft);
        rewardNum.Wrap = true;

        var prize = Ui.Node("prize", card, 0, -180, 900, 150);
        Ui.Image("phone", prize, -370, 0, 90, 120, WheelArt.Phone);
        Ui.Text("prizeLabel", prize, -60, 42, 520, 50, "集满碎片兑换新款手机", 34, Palette.Soy, TextAlign.Left);
        var bar = Ui.Node("bar", prize, -60, -20, 520, 44);
        Ui.Image("back", bar, 0, 0, 520, 44, UiArt.BarBack);
        var fill = Ui.Image("phoneProgress", bar, 0, 0, 508, 34, UiArt.BarFill);
        // TurntablePanel sets FillAmount to the share of fragments collected.
        fill.FillMethod = FillMethod.Horizontal;
        Ui.Text("phoneProgressValue", bar, 0, 0, 500, 40, "0/100", 28, Palette.Rice);
        Ui.Button("BtnDui", prize, 340, 0, 190, 100, UiArt.ButtonOrange, "兑换", 42);

        Ui.Text("signHead", card, 0, -310, 800, 50, "七日签到 领碎片", 40, Palette.Soy);
        // Empty at first: TurntablePanel creates the day items only when it finds no children
        // here, so a child added in the template would stop them being created.
        var days = Ui.Node("SuiPianContainer", card, 0, -435, 900, 180);
        days.AddComponent<HorizontalLayout>().Spacing = 126;
        var sign = Ui.Button("BtnSign", card, 0, -630, 480, 130, UiArt.ButtonGreen, "看视频签到", 48);
        // True only if no day is stamped today and at least one is still unsigned, the case in
        // which DoSign would offer an advert.
        VideoMark.Add(sign, 200, 50, () => root.GetComponent<TurntablePanel>() is { Info: var info }
            && !info.DayInfos.Any(d => d.time == DayNumber.Today) && info.DayInfos.Any(d => d.state == 0));

        // Hangs from the root rather than the card and is built after it, with a full-screen
        // backdrop of its own. It stays inactive until TurntablePanel.showPacket turns it on.
        var bc = Ui.Node("Bc", root, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        Ui.Backdrop(bc, 170, name: "innerMask");
        var packet = Ui.Image("packet", bc, 0, 120, 600, 780, PacketArt.Opened, raycast: true).Node;
        packet.AddComponent<PopIn>();
        Ui.Text("head", packet, 0, 280, 420, 60, "恭喜抽中红包", 44, Palette.Soy);
        var value = Ui.Text("openRewardValue", packet, 0, 170, 440, 110, "", 60, Palette.PacketRed);
        value.Wrap = true;
        // The balance sits on the packet's red front, below the letter's edge.
        Ui.Text("totalLabel", packet, 0, -120, 500, 50, "当前余额", 36, Palette.Rice);
        Ui.Text("TotalMoney", packet, 0, -180, 500, 90, "", 60, Palette.Egg).ShadowColor = new Color(80, 10, 10, 140);
        Ui.Button("BtnContinue", packet, 0, -300, 440, 130, UiArt.ButtonOrange, "开心收下", 50);
        bc.SetActive(false);
        return root;
    }

    /// <summary>
    /// The texts start empty and the done cover hidden; TurntablePanel passes each day to the
    /// item's FragmentItem through setModel.
    /// </summary>
    private static Node BuildDay()
    {
        var day = Ui.Node("SuiPianItem", null, 0, 0, 120, 170);
        Ui.Image("bg", day, 0, 0, 120, 170, WheelArt.DayCard);
        Ui.Text("title", day, 0, 56, 116, 40, "", 28, Palette.Soy);
        Ui.Image("icon", day, 0, 0, 64, 64, WheelArt.Fragment);
        Ui.Text("desc", day, 0, -56, 116, 40, "", 26, Palette.Cucumber);
        var done = Ui.Image("done", day, 0, 0, 120, 170, color: new Color(255, 250, 240, 130));
        done.Node.SetActive(false);
        day.AddComponent<FragmentItem>();
        return day;
    }
}
