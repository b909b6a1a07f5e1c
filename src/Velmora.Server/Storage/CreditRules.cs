namespace Velmora.Server.Storage;

/// <summary>
/// What a credit may be, checked inside the transaction that applies it: no more money than the red-packet
/// table gives at the user's balance, no more credits or advert reports per user and day than the ceilings,
/// and no more money credits in all than the account's age allows at the pace of play (<see cref="PlayPace"/>).
/// New accounts per address and day are counted in the same place.
/// </summary>
internal sealed record CreditRules(RedPacketTable? Table, int MaxCreditsPerDay, int MaxAdReportsPerDay)
{
    /// <summary>Money credits an account may have at once above the pace.</summary>
    public int BurstCredits { get; init; } = int.MaxValue;

    /// <summary>The pace's rate: money credits a day, accrued by the second.</summary>
    public int PaceCreditsPerDay { get; init; } = int.MaxValue;

    /// <summary>Accounts one address may make per day.</summary>
    public int NewAccountsPerAddressPerDay { get; init; } = int.MaxValue;

    /// <summary>No checks at all: the storage tests exercise the store's mechanics, not the game's rules.</summary>
    public static CreditRules Unchecked { get; } = new(null, int.MaxValue, int.MaxValue);

    public static CreditRules Of(ServerSettings settings) =>
        new(settings.Rewards(), settings.CreditsPerDay, settings.MaxAdReportsPerDay)
        {
            BurstCredits = settings.Pace.BurstCredits,
            PaceCreditsPerDay = settings.PaceCreditsPerDay,
            NewAccountsPerAddressPerDay = settings.NewAccountsPerAddressPerDay,
        };

    /// <summary>Money credits an account made <paramref name="ageSeconds"/> ago may have had applied in all.</summary>
    public long PaceAllowance(long ageSeconds) =>
        BurstCredits == int.MaxValue || PaceCreditsPerDay == int.MaxValue
            ? long.MaxValue
            : PlayPace.Allowance(ageSeconds, BurstCredits, PaceCreditsPerDay);
}
