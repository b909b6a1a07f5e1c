namespace Velmora.Server.Features.Events;

/// <summary>
/// The analytics event names and advert places the game makes. Anything else is stored under
/// <see cref="Other"/>, so that no client can grow the lists the console draws; a deployment names a
/// newer game's events in Server:ExtraEventNames.
/// </summary>
internal sealed class KnownEvents
{
    /// <summary>The name and the place that stand for every unknown one.</summary>
    public const string Other = "other";

    /// <summary>The event key that names an advert's place.</summary>
    public const string LocationKey = "location";

    /// <summary>The game's own event names.</summary>
    public static IReadOnlyList<string> GameNames { get; } =
    [
        "Reg", "start", "day2open",
        "red_cash_first_show", "red_cash_first_click_open", "red_cash_dialog_show", "red_cash_dialog_click_open",
        "red_cash_dialog_request",
        "ad_rv_show", "ad_inter_request", "ad_inter_show", "ad_native_show", "ad_splash_request", "ad_splash_show",
        "new_user_megrge_1", "new_user_megrge_3", "new_user_megrge_5", "new_user_megrge_7", "new_user_megrge_10",
        "adRVshow_over5", "adRVshow_over10", "adRVshow_over20",
        "__register", "__login", "__submit_payment", "__finish_payment",
    ];

    /// <summary>The places the game shows its rewarded adverts at.</summary>
    public static IReadOnlyList<string> GamePlaces { get; } =
        ["hammer", "magic", "lose_panel", "red_bag", "home_red_bag", "turntable_start", "sign"];

    private readonly HashSet<string> mNames;
    private readonly HashSet<string> mPlaces = new(GamePlaces, StringComparer.Ordinal);

    public KnownEvents(ServerSettings settings) =>
        mNames = new HashSet<string>(GameNames.Concat(settings.ExtraEventNames), StringComparer.Ordinal);

    /// <summary>The name as stored: itself when known, else <see cref="Other"/>.</summary>
    public string Name(string name) => mNames.Contains(name) ? name : Other;

    /// <summary>The place as stored: itself when known, else <see cref="Other"/>.</summary>
    public string Place(string place) => mPlaces.Contains(place) ? place : Other;
}
