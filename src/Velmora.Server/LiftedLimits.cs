namespace Velmora.Server;

/// <summary>
/// The server settings a client far faster than a person lifts: the autoplay, which plays thousands of
/// times a person's pace, and the in-process benches. Every limit set for a person's play is named here
/// once, so that a new one cannot be forgotten by one of them.
/// </summary>
public static class LiftedLimits
{
    private const string Lifted = "100000000";

    /// <summary>Keys of the "Server" section and the values that lift them.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Settings { get; } =
    [
        new("RateLimit:PerAddressPerMinute", "1000000"),
        new("RateLimit:PerDevicePerMinute", "1000000"),
        new("RateLimit:NewAccountsPerAddressPerHour", "1000000"),
        new("NewAccountsPerAddressPerDay", Lifted),
        new("MaxCreditsPerDay", Lifted),
        new("MaxAdReportsPerDay", Lifted),
        new("Pace:BurstCredits", Lifted),
        new("MaxEventsPerDay", Lifted),
        new("MaxEventBytesPerDay", "1000000000000000"),
        new("MaxEventsPerAddressPerDay", Lifted),
        new("MaxEventBytesPerAddressPerDay", "1000000000000000"),
        // Every connection comes from one address, which may otherwise hold only its share of the cap.
        new("MaxConnections", "1000000"),
    ];
}
