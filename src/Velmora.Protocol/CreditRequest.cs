namespace Velmora.Protocol;

/// <summary>
/// A money credit: the amount earned as decimal text, the rewarded ads it came with, and, from clients that
/// keep an outbox, the client's id for it so that a redelivery is not counted twice.
/// </summary>
public sealed record CreditRequest(
    string money,
    int ad_count,
    string? credit_id = null);
