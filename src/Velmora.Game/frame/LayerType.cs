using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Frame;

/// <summary>The layers of the view stack; the value is also the layer's drawing order.</summary>
public enum LayerType
{
    SCENES = 50,
    PANEL = 100,
    TIP = 150,
}

/// <summary>The scene views, opened by the text of their names.</summary>
public enum ScenesName
{
    GameScenes = 0,
    LoadingScenes = 1,
}

/// <summary>The panel views, opened by the text of their names.</summary>
public enum PanelName
{
    RedBagPanel = 0,
    WithDrawPanel = 1,
    LosePanel = 2,
    WinPanel = 3,
    SettingPanel = 4,
    TurntablePanel = 5,
    TaskPanel = 6,
    PagePanel = 7,
}
