using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.Bootstrap;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// Tests that hold something of the whole process or machine run one at a time, after the rest:
/// the display and Raylib's native state (the window tests), and the process's environment
/// variables (the settings tests set some). Every other test runs beside the others: each makes
/// its own world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
