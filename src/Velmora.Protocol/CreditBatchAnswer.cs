namespace Velmora.Protocol;

/// <summary>The answer to a batch of credits: the balance after it, and what became of each credit, in the order they were sent.</summary>
public sealed record CreditBatchAnswer(
    string totalMoney,
    IReadOnlyList<CreditAnswer> results);
