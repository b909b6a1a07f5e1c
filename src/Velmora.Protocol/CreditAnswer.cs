namespace Velmora.Protocol;

/// <summary>One credit's answer: code 200 when it counts (also as a repeat), else the status of its refusal and why.</summary>
public sealed record CreditAnswer(
    string? credit_id,
    int code,
    string msg);
