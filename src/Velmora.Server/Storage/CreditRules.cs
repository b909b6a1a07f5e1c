namespace Velmora.Server.Storage;

/// <summary>
/// What a credit may be, checked inside the transaction that applies it: no more money than the red-packet
/// table gives at the user's balance, and no more credits or advert reports per user and day than the ceilings.
/// </summary>
internal sealed record CreditRules(RedPacketTable? Table, int MaxCreditsPerDay, int MaxAdReportsPerDay)
{
    /// <summary>No checks at all: the storage tests exercise the store's mechanics, not the game's rules.</summary>
    public static CreditRules Unchecked { get; } = new(null, int.MaxValue, int.MaxValue);

    public static CreditRules Of(ServerSettings settings) =>
        new(settings.Rewards(), settings.MaxCreditsPerDay, settings.MaxAdReportsPerDay);
}
