namespace Velmora.Desktop;

/// <summary>The commands a script line can give.</summary>
public enum ScriptVerb
{
    Wait,
    Tap,
    Drag,
    Click,
    Key,
    Shot,
    /// <summary>Some text on screen holds the words (a panel, a toast); else the script fails.</summary>
    See,
    /// <summary>No text on screen holds the words; else the script fails.</summary>
    SeeNo,
    Quit,
}
