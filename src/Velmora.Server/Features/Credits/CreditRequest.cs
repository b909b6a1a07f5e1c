using System.Text.Json.Serialization;
using Velmora.Protocol;

namespace Velmora.Server.Features.Credits;

/// <summary>
/// A money credit: the amount earned as decimal text, the rewarded ads it came with, and, from clients that
/// keep an outbox, the client's id for it so that a redelivery is not counted twice.
/// </summary>
internal sealed record CreditRequest(
    [property: JsonPropertyName("money")] string Money,
    [property: JsonPropertyName("ad_count")] int AdCount,
    [property: JsonPropertyName("credit_id")] string? CreditId = null)
{
    /// <summary>Null for a usable credit id (or none); the reason otherwise.</summary>
    public string? CreditIdProblem() =>
        CreditId is null ? null
        : CreditId.Length is 0 or > CreditLimits.MaxCreditIdLength || !CreditId.All(IsIdCharacter)
            ? $"credit_id must have 1 to {CreditLimits.MaxCreditIdLength} of the characters A-Z a-z 0-9 - _"
            : null;

    private static bool IsIdCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
}
