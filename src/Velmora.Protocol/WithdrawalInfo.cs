namespace Velmora.Protocol;

/// <summary>
/// A withdrawal request as the server holds it: <see cref="OPEN"/> while an operator reviews it, then
/// <see cref="PAID"/> or <see cref="REFUSED"/> with the reason; times in Unix seconds.
/// </summary>
public sealed class WithdrawalInfo
{
    public const string OPEN = "open";
    public const string PAID = "paid";
    public const string REFUSED = "refused";

    public string request_id { get; set; } = "";

    /// <summary>Decimal text, two decimals.</summary>
    public string amount { get; set; } = "";

    public string state { get; set; } = "";

    public string? reason { get; set; }

    public long created_at { get; set; }

    public long? decided_at { get; set; }
}
