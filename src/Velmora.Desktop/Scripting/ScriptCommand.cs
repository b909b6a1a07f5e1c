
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
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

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
