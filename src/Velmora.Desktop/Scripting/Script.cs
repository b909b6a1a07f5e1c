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

/// <summary>A parsed script: every line checked before the first one runs.</summary>
public sealed record Script(IReadOnlyList<ScriptCommand> Commands);
