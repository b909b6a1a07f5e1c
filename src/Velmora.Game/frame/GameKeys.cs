namespace Velmora.Game.Frame;

/// <summary>Every key the game knows, for the players who look for them.</summary>
public static class GameKeys
{
    /// <summary>The keys of the game and what they do, as the pause card and the help card list them.</summary>
    public static readonly (string Keys, string Action)[] List =
    [
        ("← →／A D", "左右移动寿司"),
        ("↓／空格", "寿司快速落下"),
        ("P", "暂停"),
        ("Esc", "关闭面板"),
        ("Tab／方向键", "切换按钮"),
        ("回车／空格", "按下按钮"),
        ("F11", "全屏"),
    ];
}
