using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Settings;

/// <summary>The game's logging switch: its debug lines are written only when it is on (off by default).</summary>
public sealed record LoggingSettings
{
    public bool Debug { get; set; }
}
