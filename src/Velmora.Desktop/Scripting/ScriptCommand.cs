using Velmora.Engine.Input;

namespace Velmora.Desktop.Scripting;

/// <summary>
/// One script line, understood: its verb, its numbers (seconds, canvas coordinates), and for
/// click and shot the rest of the line (a node name, a file), for key the key.
/// </summary>
public sealed record ScriptCommand(int Line, string Text, ScriptVerb Verb, float[] Numbers, string Argument = "", Key Key = Key.None)
{
    /// <summary>How the command is named in messages: its line number and text.</summary>
    public string Where => $"script line {Line} \"{Text}\"";
}
