using Velmora.Engine.Resources;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Settings;

namespace Velmora.Game.Start;

/// <summary>Every resource the game ships, registered under its path: templates, sprites, texts and sounds.</summary>
public static class GameResources
{
    public static void Register(ResourceRegistry resources)
    {
        // Art shared by every screen.
        UiArt.Register(resources);
        ScreenArt.Register(resources);
        HudArt.Register(resources);
        FeedbackArt.Register(resources);
        PacketArt.Register(resources);
        WheelArt.Register(resources);
        SwitchArt.Register(resources);
        FocusArt.Register(resources);
        HintArt.Register(resources);

        // The board, its blocks and sounds.
        BoardResources.Register(resources);
        SoundBank.Register(resources);

        // Data and views.
        EconomyResources.Register(resources);
        LoadingTemplate.Register(resources);
        GameTemplate.Register(resources);
        RedBagTemplate.Register(resources);
        WithDrawTemplate.Register(resources);
        LoseTemplate.Register(resources);
        SettingTemplate.Register(resources);
        PageTemplate.Register(resources);
        TaskTemplate.Register(resources);
        TurntableTemplate.Register(resources);
    }
}
