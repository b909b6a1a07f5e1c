using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Options;
using Velmora.Game.Ads;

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
