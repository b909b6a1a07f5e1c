namespace Velmora.Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    None,
    Left,
    Right,
    Up,
    Down,
    Space,
    Enter,
    Escape,
    A,
    D,
    S,
    W,
    F11,
    Tab,
    P,
    /// <summary>Either shift key.</summary>
    Shift,
    /// <summary>Any key the game gives no meaning of its own (it still counts as a key press).</summary>
    Other,
}
