namespace Velmora.Server;

/// <summary>
/// How fast honest play can make money credits, from the game's own timings (docs/server.md, "The pace of
/// play"): a user's credits may accrue no faster, and the daily ceiling is a day of it.
/// </summary>
internal static class PlayPace
{
    /// <summary>The shortest fast fall of a new block: 180 units (hidden position to the top row) at 0.4 s per 1320.</summary>
    public const double FastFallSeconds = 0.4 * 180 / 1320;

    /// <summary>The landing squash: 0.04 + 0.02 + 0.08 + 0.05 s.</summary>
    public const double LandingSeconds = 0.19;

    /// <summary>A merge's move (0.1 s) and its pulse (0.01 s up, 0.01 s back).</summary>
    public const double MergeSeconds = 0.12;

    /// <summary>The money's flight to the counter before the next block comes.</summary>
    public const double FlightSeconds = 1.8;

    /// <summary>
    /// Packets a day that do not come from merges: 20 from the rain button, 20 spins of the wheel (at most
    /// that many red packets), 6 task claims.
    /// </summary>
    public const int OtherPacketsPerDay = 20 + 20 + 6;

    public const int SecondsPerDay = 86_400;

    /// <summary>
    /// The least time one packet from the board takes: every block it absorbs was dropped, landed and merged
    /// (a chain absorbs blocks of earlier turns, each of which fell and landed then; a win's refill blocks
    /// take 0.5 s each, more than that), then the rewarded advert and the money's flight.
    /// </summary>
    public static double SecondsPerPacket(int mergeNum, double advertSeconds) =>
        mergeNum * (FastFallSeconds + LandingSeconds + MergeSeconds) + advertSeconds + FlightSeconds;

    /// <summary>Money credits that honest play can make in a day: one of its board packets after another, and the others.</summary>
    public static int CreditsPerDay(int mergeNum, double advertSeconds) =>
        (int)Math.Ceiling(SecondsPerDay / SecondsPerPacket(mergeNum, advertSeconds)) + OtherPacketsPerDay;

    /// <summary>
    /// The money credits an account may have had applied in all, <paramref name="ageSeconds"/> after it was
    /// made: the burst, then a day's credits per day, accrued by the second.
    /// </summary>
    public static long Allowance(long ageSeconds, int burst, int creditsPerDay) =>
        burst + (long)Math.Floor(Math.Max(0, ageSeconds) * (double)creditsPerDay / SecondsPerDay);
}
