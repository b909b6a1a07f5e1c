namespace Velmora.Desktop.Scripting;

/// <summary>A script line that cannot be understood; the message names its number and text.</summary>
public sealed class ScriptSyntaxException : Exception
{
    public ScriptSyntaxException(int line, string text, string reason)
        : base($"script line {line} \"{text}\": {reason}")
    {
        Line = line;
        LineText = text;
    }

    public int Line { get; }
    public string LineText { get; }
}
