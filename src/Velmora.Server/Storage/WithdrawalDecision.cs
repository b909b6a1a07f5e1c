namespace Velmora.Server.Storage;

/// <summary>What an operator decided for an open request: paid, or refused with a reason (the amount returns).</summary>
internal sealed record WithdrawalDecision(long WithdrawalId, bool Paid, string? Reason, DateTimeOffset Now);
