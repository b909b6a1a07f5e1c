namespace Velmora.Game.Net;

/// <summary>
/// A withdrawal request as the server holds it: "open" while an operator reviews it, then "paid" or
/// "refused" with the reason; times in Unix seconds.
/// </summary>
public class WithdrawalInfo
{
    public const string OPEN = "open";
    public const string PAID = "paid";
    public const string REFUSED = "refused";

    public string request_id = "";
    public string amount = "";
    public string state = "";
    public string? reason;
    public long created_at;
    public long? decided_at;
}
