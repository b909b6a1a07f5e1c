using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.UI;

namespace Velmora.Game.Economy.Panels;

/// <summary>The red-packet panel: a closed packet with the amount and a gold open button; opened, the amount saved and the new total.</summary>
public static class RedBagTemplate
{
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate("Panel/RedBagPanel", Build);

    private static Node Build()
    {
        var root = Ui.Node("RedBagPanel", null, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        Ui.Backdrop(root, 170);
        var glow = Ui.Image("glow", root, 0, 200, 1100, 1100, UiArt.Glow, new Color(255, 255, 255, 170));
        glow.Node.AddComponent<Spin>().DegreesPerSecond = 12;

        var locked = Ui.Node("LockRed", root, 0, 160, 640, 830);
        locked.AddComponent<PopIn>();
        Ui.Image("lockPacket", locked, 0, 0, 640, 830, PacketArt.Closed, raycast: true);
        Ui.Text("lockHead", locked, 0, 300, 560, 70, "恭喜获得现金红包", 50, Palette.Egg);
        var reward = Ui.Text("reward", locked, 0, 170, 560, 130, "0.00", 110, Palette.Egg);
        reward.ShadowColor = new Color(80, 10, 10, 140);
        Ui.Text("unit", locked, 0, 90, 200, 50, "元", 44, Palette.Egg);
        var open = Ui.Button("BtnOpen", locked, 0, -120, 260, 260, PacketArt.OpenButton, "開", 110, Palette.PacketDark);
        // The very first packet (a balance of 0) opens free; every other one after a video.
        VideoMark.Add(open, 96, 96, () => DataManager.Instance.getMoney() != 0, 84);
        // Above the packet's row of gold dots, which would run through the words.
        var desc = Ui.Text("redDesc", locked, 0, -290, 580, 60, "", 36, Palette.Rice);
        desc.Wrap = true;

        var opened = Ui.Node("OpenRed", root, 0, 160, 640, 830);
        opened.AddComponent<PopIn>();
        Ui.Image("openPacket", opened, 0, 0, 640, 830, PacketArt.Opened, raycast: true);
        Ui.Text("openHead", opened, 0, 300, 440, 60, "红包已到账", 46, Palette.Soy);
        var value = Ui.Text("openRewardValue", opened, 0, 190, 460, 110, "", 66, Palette.PacketRed);
        value.Wrap = true;
        // The balance sits on the packet's red front, below the letter's edge.
        Ui.Text("totalLabel", opened, 0, -128, 540, 50, "当前余额", 38, Palette.Rice);
        var total = Ui.Text("TotalMoney", opened, 0, -192, 540, 90, "", 64, Palette.Egg);
        total.ShadowColor = new Color(80, 10, 10, 140);
        Ui.Button("BtnContinue", opened, 0, -318, 460, 130, UiArt.ButtonOrange, "开心收下", 52);
        // Where the native advert card begins, just below the packet.
        Ui.Node("adPos", root, 0, -300, 10, 10);
        opened.SetActive(false);
        // One close button for both faces of the packet: closing forfeits it either way.
        Ui.Button("BtnClose", root, 300, 560, 96, 96, UiArt.Close);
        return root;
    }
}
