using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Withdrawals;

/// <summary>A withdrawal request: the game's own id for it (a repeat is the same request) and the amount as decimal text.</summary>
internal sealed record WithdrawalBody(
    [property: JsonPropertyName("request_id")] string RequestId,
    [property: JsonPropertyName("amount")] string Amount)
{
    public const int MaxRequestIdLength = 64;

    /// <summary>The largest amount one request may ask for.</summary>
    public const decimal MaxAmount = 100_000m;

    /// <summary>Null for a usable request id; the reason otherwise.</summary>
    public string? RequestIdProblem() =>
        RequestId.Length is 0 or > MaxRequestIdLength || !RequestId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? $"request_id must have 1 to {MaxRequestIdLength} of the characters A-Z a-z 0-9 - _"
            : null;
}
