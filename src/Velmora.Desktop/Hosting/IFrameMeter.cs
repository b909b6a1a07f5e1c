using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Hosting;

/// <summary>Told the update time of every headless frame (the autoplay's frame costs).</summary>
public interface IFrameMeter
{
    void Frame(double microseconds);
}
