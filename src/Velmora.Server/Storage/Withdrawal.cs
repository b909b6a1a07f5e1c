using Velmora.Protocol;

namespace Velmora.Server.Storage;

/// <summary>
/// A player's request to be paid an amount of its balance: the amount leaves the balance when the request
/// is made and is held until an operator marks it paid (it stays out) or refused (it returns).
/// </summary>
internal sealed record Withdrawal(
    long WithdrawalId,
    long UserId,
    string RequestId,
    decimal Amount,
    string State,
    string? Reason,
    DateTimeOffset CreatedAt,
    DateTimeOffset? DecidedAt)
{
    // Stored as the game reads them.
    public const string Open = WithdrawalInfo.OPEN;
    public const string Paid = WithdrawalInfo.PAID;
    public const string Refused = WithdrawalInfo.REFUSED;
}
