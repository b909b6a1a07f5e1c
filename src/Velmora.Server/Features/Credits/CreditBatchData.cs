using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Credits;

/// <summary>The balance after a batch of credits, and what became of each, in the order they were sent.</summary>
internal sealed record CreditBatchData(
    [property: JsonPropertyName("totalMoney")] string TotalMoney,
    [property: JsonPropertyName("results")] IReadOnlyList<CreditResultData> Results);

/// <summary>One credit's answer: code 200 when it counts (also as a repeat), else the status of its refusal and why.</summary>
internal sealed record CreditResultData(
    [property: JsonPropertyName("credit_id")] string? CreditId,
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("msg")] string Msg);
