using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>
/// A withdrawal request as the server holds it: <see cref="Open"/> while an operator reviews it, then
/// <see cref="Paid"/> or <see cref="Refused"/> with the reason; times in Unix seconds.
/// </summary>
public sealed class WithdrawalInfo
{
    public const string Open = "open";
    public const string Paid = "paid";
    public const string Refused = "refused";

    [JsonPropertyName("request_id")]
    public string RequestId { get; set; } = "";

    /// <summary>Decimal text, two decimals.</summary>
    [JsonPropertyName("amount")]
    public string Amount { get; set; } = "";

    [JsonPropertyName("state")]
    public string State { get; set; } = "";

    [JsonPropertyName("reason")]
    public string? Reason { get; set; }

    [JsonPropertyName("created_at")]
    public long CreatedAt { get; set; }

    [JsonPropertyName("decided_at")]
    public long? DecidedAt { get; set; }
}
