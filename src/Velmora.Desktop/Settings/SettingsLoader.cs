using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Velmora.Desktop;

/// <summary>
/// Builds the settings in layers, each overriding the one before: appsettings.json in the
/// executable's folder, environment variables prefixed VELMORA_ (VELMORA_Ads__VideoSeconds=2),
/// then the command line.
/// </summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "VELMORA_";

    public static IConfigurationRoot Build(string baseDirectory, CommandLineOptions options) =>
        new ConfigurationBuilder()
            .SetBasePath(baseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(options.AsSettings())
            .Build();

    /// <summary>The settings bound from <see cref="Build"/>; a value of the wrong type throws with its key.</summary>
    public static GameSettings Load(string baseDirectory, CommandLineOptions options) => Bind(Build(baseDirectory, options));

    /// <summary>
    /// The settings bound from a built configuration, key by key as the configuration binder would
    /// (invariant culture, keys in any case, an empty value for a whole number that may be missing
    /// means none); a value of the wrong kind throws <see cref="InvalidOperationException"/> naming its
    /// key. Written out because the binder's reflection costs the window's start tens of milliseconds.
    /// </summary>
    public static GameSettings Bind(IConfiguration c)
    {
        var d = new GameSettings();
        return new GameSettings
        {
            Server = new GameServerSettings
            {
                ApplicationId = c["Server:ApplicationId"] ?? d.Server.ApplicationId,
                BaseUrl = c["Server:BaseUrl"] ?? d.Server.BaseUrl,
                SigningSecret = c["Server:SigningSecret"] ?? d.Server.SigningSecret,
                MergeNum = Value(c, "Server:MergeNum", d.Server.MergeNum, Whole),
                MaxCredit = Value(c, "Server:MaxCredit", d.Server.MaxCredit, Money),
            },
            Ads = new AdSettings
            {
                Enabled = Value(c, "Ads:Enabled", d.Ads.Enabled, Switch),
                AppId = c["Ads:AppId"] ?? d.Ads.AppId,
                AppKey = c["Ads:AppKey"] ?? d.Ads.AppKey,
                RewardId = c["Ads:RewardId"] ?? d.Ads.RewardId,
                InterstitialId = c["Ads:InterstitialId"] ?? d.Ads.InterstitialId,
                BackInterstitialId = c["Ads:BackInterstitialId"] ?? d.Ads.BackInterstitialId,
                NativeId = c["Ads:NativeId"] ?? d.Ads.NativeId,
                LoadSeconds = Value(c, "Ads:LoadSeconds", d.Ads.LoadSeconds, Real),
                FillRate = Value(c, "Ads:FillRate", d.Ads.FillRate, Real),
                VideoSeconds = Value(c, "Ads:VideoSeconds", d.Ads.VideoSeconds, Real),
            },
            Links = new LinkSettings
            {
                Privacy = c["Links:Privacy"] ?? d.Links.Privacy,
                User = c["Links:User"] ?? d.Links.User,
                Feedback = c["Links:Feedback"] ?? d.Links.Feedback,
            },
            Logging = new LoggingSettings { Debug = Value(c, "Logging:Debug", d.Logging.Debug, Switch) },
            Window = new WindowSettings { Vibration = Value(c, "Window:Vibration", d.Window.Vibration, Switch) },
            Analytics = new AnalyticsSettings { Upload = Value(c, "Analytics:Upload", d.Analytics.Upload, Switch) },
            Seed = Optional(c, "Seed"),
            Autoplay = Optional(c, "Autoplay"),
        };
    }

    private delegate bool Parser<T>(string text, out T value);

    private static T Value<T>(IConfiguration c, string key, T fallback, Parser<T> parse)
    {
        var text = c[key];
        if (text == null) return fallback;
        if (parse(text.Trim(), out var value)) return value;
        throw new InvalidOperationException($"Failed to convert configuration value '{text}' at '{key}' to type '{typeof(T)}'.");
    }

    private static int? Optional(IConfiguration c, string key) =>
        string.IsNullOrEmpty(c[key]) ? null : Value(c, key, 0, Whole);

    private static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    private static bool Real(string text, out double value) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    private static bool Money(string text, out decimal value) => decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    private static bool Switch(string text, out bool value) => bool.TryParse(text, out value);
}
