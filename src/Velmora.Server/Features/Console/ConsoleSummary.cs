using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The numbers of every chart over a range of days (both ends included, days of the server's time zone):
/// totals over the range, one row per day, and the rows of the charts that are not by day.
/// </summary>
internal sealed record ConsoleSummary(
    string From,
    string To,
    string Today,
    string TimeZone,
    long NewUsers,
    long ActiveUsers,
    IReadOnlyDictionary<string, long> Events,
    IReadOnlyList<DayNumbers> Days,
    IReadOnlyList<CohortRetention> Retention,
    IReadOnlyList<FunnelStep> Funnel,
    IReadOnlyList<AdLocationShows> AdLocations,
    BalanceSpread Balances,
    IReadOnlyList<RefusalCount> Refusals,
    string MoneyOwed,
    string MoneyHeld,
    string MoneyPaid);

/// <summary>
/// One day's users (active: with an event or a login), advert shows, red packets, the advert revenue the
/// events carry, the withdrawals paid out, and the revenue per active user.
/// </summary>
internal sealed record DayNumbers(
    string Day,
    long NewUsers,
    long ActiveUsers,
    long RewardedShows,
    long InterstitialShows,
    long NativeShows,
    long RedPackets,
    decimal MoneyCredited,
    decimal AdRevenue,
    decimal Payouts,
    decimal RevenuePerActiveUser);

/// <summary>
/// The users created on a day and how many of them came back (an event or a login) 1, 3, 7, 14 and 30 days
/// later; null while that later day has not come yet.
/// </summary>
internal sealed record CohortRetention(string Day, long Users, long? Day1, long? Day3, long? Day7, long? Day14, long? Day30);

/// <summary>A step of the first-session funnel: the users who reached it and every step before it.</summary>
internal sealed record FunnelStep(string Event, long Users);

/// <summary>Shows of one kind of advert at one place in the game (empty for shows that name no place).</summary>
internal sealed record AdLocationShows(string Kind, string Location, long Shows);

/// <summary>How all users' balances spread, and how many are close to the withdrawal mark or past it.</summary>
internal sealed record BalanceSpread(
    long Users,
    decimal WithdrawalMark,
    long NearWithdrawal,
    long AtWithdrawal,
    IReadOnlyList<BalanceBucket> Buckets);

/// <summary>Users whose balance is at least <see cref="From"/> and below <see cref="To"/> (no upper end when null).</summary>
internal sealed record BalanceBucket(decimal From, decimal? To, long Users);

/// <summary>The server's refusals of one kind on one day.</summary>
internal sealed record RefusalCount(string Day, string Kind, long Count);

/// <summary>The console's answers, written by generated code (no reflection at run time).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ConsoleSummary))]
[JsonSerializable(typeof(WithdrawalList))]
[JsonSerializable(typeof(DecidedWithdrawal))]
internal sealed partial class ConsoleJson : JsonSerializerContext;
