namespace Velmora.Protocol;

/// <summary>A withdrawal request: the game's own id for it (sent again unchanged until answered: a repeat is the same request) and the amount as decimal text.</summary>
public sealed record WithdrawalBody(
    string request_id,
    string amount);
