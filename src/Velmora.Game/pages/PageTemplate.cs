
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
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
