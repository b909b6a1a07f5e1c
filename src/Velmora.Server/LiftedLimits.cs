using System.Globalization;

namespace Velmora.Server;

/// <summary>
/// The server settings a client far faster than a person lifts: the autoplay, which plays thousands of
/// times a person's pace, and the in-process benches. Every limit set for a person's play is named here
/// once, by its property, so that a new one cannot be forgotten by one of them (a test walks the settings'
/// per-minute, per-hour and per-day limits and finds each here).
/// </summary>
public static class LiftedLimits
{
    /// <summary>One limit: its key under "Server" and the value that lifts it.</summary>
    /// <param name="OwnAddresses">Lifted for clients from addresses of their own too (the load bench): they send far
    /// faster than a person (the per-minute limits), credit far faster than play (the pace), and each makes a new
    /// account per phase (counted per address and day in the database, which on PostgreSQL outlives the run).</param>
    public sealed record Limit(string Key, long Value, bool OwnAddresses = false)
    {
        /// <summary>The value as a setting's text.</summary>
        public string Text => Value.ToString(CultureInfo.InvariantCulture);
    }

    private const long Counts = 100_000_000;
    private const long Bytes = 1_000_000_000_000_000;
    private const long Requests = 1_000_000;

    /// <summary>Every limit set for a person's pace.</summary>
    public static IReadOnlyList<Limit> All { get; } =
    [
        new(RateLimit(nameof(RateLimitSettings.PerAddressPerMinute)), Requests, OwnAddresses: true),
        new(RateLimit(nameof(RateLimitSettings.PerDevicePerMinute)), Requests, OwnAddresses: true),
        new(RateLimit(nameof(RateLimitSettings.NewAccountsPerAddressPerHour)), Requests),
        new(nameof(ServerSettings.NewAccountsPerAddressPerDay), Counts, OwnAddresses: true),
        new(nameof(ServerSettings.MaxCreditsPerDay), Counts),
        new(nameof(ServerSettings.MaxAdReportsPerDay), Counts),
        new(nameof(ServerSettings.Pace) + ":" + nameof(PaceSettings.BurstCredits), Counts, OwnAddresses: true),
        new(nameof(ServerSettings.MaxEventsPerDay), Counts),
        new(nameof(ServerSettings.MaxEventBytesPerDay), Bytes),
        new(nameof(ServerSettings.MaxEventsPerAddressPerDay), Counts),
        new(nameof(ServerSettings.MaxEventBytesPerAddressPerDay), Bytes),
        // Every connection comes from one address, which may otherwise hold only its share of the cap.
        new(nameof(ServerSettings.MaxConnections), Requests),
    ];

    /// <summary>Only those a client from an address of its own must have lifted.</summary>
    public static IEnumerable<Limit> ForOwnAddresses => All.Where(limit => limit.OwnAddresses);

    /// <summary>
    /// The settings that lift <paramref name="limits"/> (all when null), leaving out those
    /// <paramref name="server"/> (the "Server" section) names itself.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, string?>> Unless(IConfiguration? server, IEnumerable<Limit>? limits = null) =>
        (limits ?? All).Where(limit => server?[limit.Key] == null).Select(limit => new KeyValuePair<string, string?>(limit.Key, limit.Text));

    private static string RateLimit(string member) => nameof(ServerSettings.RateLimit) + ":" + member;
}
