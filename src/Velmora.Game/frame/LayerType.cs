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
