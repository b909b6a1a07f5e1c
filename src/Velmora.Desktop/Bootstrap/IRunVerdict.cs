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

/// <summary>A bootstrap that can judge its own run (autoplay): a failure makes the exit status 1.</summary>
public interface IRunVerdict
{
    /// <summary>Why the run failed, or null when it did not.</summary>
    string? Failure { get; }
}
