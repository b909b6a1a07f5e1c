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

/// <summary>Desktop window behaviour.</summary>
public sealed record WindowSettings
{
    /// <summary>Whether the game's vibration shakes the view.</summary>
    public bool Vibration { get; set; } = true;
}
