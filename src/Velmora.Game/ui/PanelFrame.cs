using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Art;

namespace Velmora.Game.UI;

/// <summary>The common dress of a panel: a dim backdrop that takes presses, a card and a titled header.</summary>
public static class PanelFrame
{
    /// <summary>Builds the panel root with its backdrop and card; returns the card to fill.</summary>
    public static Node Build(string name, string title, float width, float height, out Node root, float y = 0)
    {
        root = Ui.Node(name, null, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        Ui.Backdrop(root);
        var card = Ui.Image("card", root, 0, y, width, height, UiArt.PanelCard, raycast: true).Node;
        card.AddComponent<PopIn>();
        var header = Ui.Image("header", card, 0, height / 2 - 10, Math.Min(560, width - 120), 110, UiArt.PanelHeader);
        var text = Ui.Text("title", header.Node, 0, 2, 520, 90, title, 52, Palette.Rice);
        text.ShadowColor = new Color(0, 0, 0, 100);
        return card;
    }

    /// <summary>The round close button in the card's top-right corner.</summary>
    public static Node CloseButton(Node card, string name = "BtnClose")
    {
        var size = card.Size;
        return Ui.Button(name, card, size.X / 2 - 40, size.Y / 2 - 40, 96, 96, UiArt.Close);
    }
}
