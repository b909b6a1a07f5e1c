using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.UI;

namespace Velmora.Game.Pages;

/// <summary>The page card: a title, the page's text wrapped in the card, and its close button.</summary>
public static class PageTemplate
{
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate("Panel/PagePanel", Build);

    private static Node Build()
    {
        var card = PanelFrame.Build("PagePanel", "", 940, 1640, out var root, 20);
        PanelFrame.CloseButton(card);
        var body = Ui.Text("body", card, 0, -30, 820, 1440, "", 38, Palette.Soy, TextAlign.Left);
        body.Wrap = true;
        return root;
    }
}
