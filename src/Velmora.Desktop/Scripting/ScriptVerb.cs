namespace Velmora.Desktop.Scripting;

/// <summary>The commands a script line can give.</summary>
public enum ScriptVerb
{
    Wait,
    /// <summary>Waits until an active node of the name is there, for at most some seconds of real time (a server that comes back).</summary>
    WaitFor,
    Tap,
    /// <summary>The pointer moves to a point with no button held (a mouse hovering).</summary>
    Move,
    Drag,
    Click,
    Key,
    Shot,
    /// <summary>Some text on screen holds the words (a panel, a toast); else the script fails.</summary>
    See,
    /// <summary>No text on screen holds the words; else the script fails.</summary>
    SeeNo,
    /// <summary>Lets the game run some seconds; the script fails if anything on the board changes meanwhile.</summary>
    Still,
    Quit,
}
