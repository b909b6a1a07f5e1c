using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Credits;

/// <summary>Several credits of the outbox, oldest first, so that a backlog drains in few requests.</summary>
internal sealed record CreditBatchRequest([property: JsonPropertyName("credits")] IReadOnlyList<CreditRequest> Credits);
