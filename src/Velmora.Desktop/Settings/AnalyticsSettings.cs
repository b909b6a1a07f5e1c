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

/// <summary>What becomes of the analytics events besides analytics.jsonl.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>Whether the events are also sent to the game server (its event outbox).</summary>
    public bool Upload { get; set; } = true;
}
