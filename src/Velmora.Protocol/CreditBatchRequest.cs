namespace Velmora.Protocol;

/// <summary>Several credits of the outbox, oldest first, so that a backlog drains in few requests (at most <see cref="CreditLimits.MaxCredits"/>).</summary>
public sealed record CreditBatchRequest(IReadOnlyList<CreditRequest> credits);
