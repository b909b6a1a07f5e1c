using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Settings;

namespace Velmora.Game.Start;

/// <summary>Every scene and panel of the game, made known to the view stack by the names they are opened by.</summary>
public static class GameViews
{
    public static void Register(UIManager views)
    {
        views.registerView<LoadingScenes>();
        views.registerView<GameScenes>();
        views.registerView<RedBagPanel>();
        views.registerView<WithDrawPanel>();
        views.registerView<LosePanel>();
        views.registerView<SettingPanel>();
        views.registerView<TurntablePanel>();
        views.registerView<TaskPanel>();
        views.registerView<PagePanel>();
    }
}
