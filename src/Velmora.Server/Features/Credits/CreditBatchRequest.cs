using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Credits;

/// <summary>Several credits of the outbox, oldest first, so that a backlog drains in few requests.</summary>
internal sealed record CreditBatchRequest([property: JsonPropertyName("credits")] IReadOnlyList<CreditRequest> Credits)
{
    /// <summary>The most credits one request may carry (about 2.5 KB of body, within Server:MaxBodyBytes).</summary>
    public const int MaxCredits = 32;
}
