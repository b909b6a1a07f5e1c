namespace Velmora.Server.Features.Console;

/// <summary>The analytics events the console's charts count, by the names the game sends.</summary>
internal static class ConsoleEvents
{
    public const string Reg = "Reg";
    public const string Start = "start";
    public const string FirstMerge = "new_user_megrge_1";
    public const string FirstPacketShown = "red_cash_first_show";
    public const string FirstPacketOpened = "red_cash_first_click_open";
    public const string RewardedShow = "ad_rv_show";
    public const string InterstitialShow = "ad_inter_show";
    public const string NativeShow = "ad_native_show";

    /// <summary>
    /// The first-session funnel, in order: each step counts the users who also reached every step before.
    /// The page names the steps.
    /// </summary>
    public static IReadOnlyList<string> Funnel { get; } =
        [Reg, Start, FirstMerge, FirstPacketShown, FirstPacketOpened, RewardedShow];

    /// <summary>The show events as SQL text, written out so that a partial index on them matches the queries.</summary>
    public static string ShowNames { get; } = $"'{RewardedShow}', '{InterstitialShow}', '{NativeShow}'";

    /// <summary>The advert kinds by their show event.</summary>
    public static IReadOnlyList<(string Kind, string Event)> AdShows { get; } =
    [
        ("rewarded", RewardedShow),
        ("interstitial", InterstitialShow),
        ("native", NativeShow),
    ];
}
