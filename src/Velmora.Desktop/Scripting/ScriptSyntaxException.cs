using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Window;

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
