using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// A bootstrap with work to do while a window opens, before the settings are known and beside
/// them: readying what painting the first frame needs. Never called headless.
/// </summary>
public interface IWindowWarmUp
{
    /// <summary>Runs on a worker of its own; it must not touch the world, and nothing waits for it.</summary>
    void WarmUp();
}
