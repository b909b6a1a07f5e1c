/*
 * Builds the node trees and sprites that TaskPanel and TaskItem work on. Register puts the panel
 * and row under the names by which they are loaded, and paints one sprite for each button state.
 * The node names are a contract: TaskItem finds its parts by path, and TaskPanel finds its
 * container by name.
 */
using SkiaSharp;
using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.UI;

namespace Velmora.Game.Economy.Panels;

/// <summary>The task panel, its row template and the three state sprites of a row's button.</summary>
public static class TaskTemplate
{
    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate("Panel/TaskPanel", BuildPanel);
        resources.RegisterTemplate("Prefabs/taskItem", BuildRow);
        StateSprite(resources, TaskItem.SpriteGo, Palette.Salmon);
        StateSprite(resources, TaskItem.SpriteClaim, Palette.PacketRed);
        StateSprite(resources, TaskItem.SpriteClaimed, new Color(190, 170, 155));
    }

    private static Node BuildPanel()
    {
        var card = PanelFrame.Build("TaskPanel", "每日任务", 960, 1400, out var root, -20);
        PanelFrame.CloseButton(card);
        Ui.Text("hint", card, 0, 560, 860, 50, "完成任务领取现金红包", 36, Palette.InkSoft);
        // Left empty here: TaskPanel adds the rows and later picks one by child index, so another
        // child placed before them would shift every claim to the wrong row.
        var container = Ui.Node("container", card, 0, 0, 880, 1100);
        var layout = container.AddComponent<VerticalLayout>();
        layout.Top = 430;
        layout.Spacing = 178;
        return root;
    }

    private static Node BuildRow()
    {
        var row = Ui.Node("taskItem", null, 0, 0, 880, 160);
        Ui.Image("bg", row, 0, 0, 880, 160, UiArt.ButtonCream);
        Ui.Image("icon", row, -370, 4, 110, 110, UiArt.IconRedPacket);
        var content = Ui.Node("content", row, -60, 0, 480, 150);
        Ui.Text("title", content, 0, 32, 480, 60, "", 38, Palette.Soy, TextAlign.Left);
        var slider = Ui.Node("slider", content, 0, -28, 480, 40);
        Ui.Image("back", slider, 0, 0, 480, 40, UiArt.BarBack);
        var top = Ui.Image("top", slider, 0, 0, 470, 32, UiArt.BarFill);
        // Lets TaskItem show progress by setting FillAmount.
        top.FillMethod = FillMethod.Horizontal;
        Ui.Text("progress", slider, 0, 0, 460, 40, "0/0", 28, Palette.Rice);
        var handle = Ui.Image("Handle", row, 315, 0, 200, 96, TaskItem.SpriteGo, raycast: true);
        handle.Node.AddComponent<PressEffect>();
        // Picks the button's word from the sprite path each frame, so TaskItem changes only the
        // sprite; it writes to the text node added below.
        handle.Node.AddComponent<TaskItemLabel>();
        Ui.Text("stateText", handle.Node, 0, 3, 190, 80, "去完成", 38, Color.White).ShadowColor = new Color(0, 0, 0, 60);
        row.AddComponent<TaskItem>();
        return row;
    }

    /// <summary>
    /// Paints a darker card 6 units lower, then the lighter face over it, leaving a dark lower
    /// edge. The 200 by 96 size equals that of the row's Handle.
    /// </summary>
    private static void StateSprite(ResourceRegistry r, string path, Color color) =>
        Painter.Register(r, path, 200, 96, c =>
        {
            Painter.Card(c, new SKRect(4, 10, 196, 92), 38, Painter.Shade(color, -0.3f), Painter.Shade(color, -0.35f), 4);
            Painter.Card(c, new SKRect(4, 4, 196, 86), 38, Painter.Shade(color, 0.15f), color, 0);
        }, (44, 40, 44, 40));
}
