using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Options;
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
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Desktop.Settings;

/// <summary>
/// Everything the game reads from settings: appsettings.json beside the executable, then
/// environment variables prefixed VELMORA_, then the command line (see <see cref="SettingsLoader"/>).
/// A setting is a property with its default, and its check as an attribute where values can be wrong
/// (a section record with checks is marked [ValidateObjectMembers] here);
/// the binder's source generator reads them, <see cref="GameSettingsCheck"/> checks them.
/// </summary>
public sealed record GameSettings
{
    public GameServerSettings Server { get; set; } = new();
    [ValidateObjectMembers] public AdSettings Ads { get; set; } = new();
    public LinkSettings Links { get; set; } = new();
    public LoggingSettings Logging { get; set; } = new();
    public WindowSettings Window { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();

    /// <summary>Fixes the random source for a reproducible run (--seed).</summary>
    public int? Seed { get; set; }

    /// <summary>Rounds the game should play by itself (--autoplay); null for a person at the mouse.</summary>
    [Range(1, int.MaxValue)]
    public int? Autoplay { get; set; }
}

/// <summary>The checks of <see cref="GameSettings"/>' attributes, generated at build time.</summary>
[OptionsValidator]
public sealed partial class GameSettingsCheck : IValidateOptions<GameSettings>;
