using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>One credit's answer: code 200 when it counts (also as a repeat), else the status of its refusal and why.</summary>
public sealed record CreditAnswer(
    [property: JsonPropertyName("credit_id")] string? CreditId,
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("msg")] string Msg);
