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

/// <summary>
/// The addresses of the privacy policy, the user agreement and the feedback page, opened in the
/// browser. Empty (the default): the game shows the pages it ships, in its window.
/// </summary>
public sealed record LinkSettings
{
    public string Privacy { get; set; } = "";
    public string User { get; set; } = "";
    public string Feedback { get; set; } = "";
}
