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
    Quit,
}
