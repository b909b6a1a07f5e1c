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

/// <summary>
/// Tells a headless run whether game time should stand still while a routine waits for real work
/// (a web request, the server's start). Scripts want that, so that their waits mean the same on any
/// machine; a bot in play does not, since nothing it does waits for the server's answers.
/// </summary>
public interface IPendingWorkPolicy
{
    bool HaltsForPendingWork { get; }
}
