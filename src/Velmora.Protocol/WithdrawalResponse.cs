using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>
/// The answer to a withdrawal request and to the question for the latest one (also when a request is
/// refused): the balance, two decimals, and the player's latest request (null before the first).
/// </summary>
public sealed class WithdrawalResponse
{
    [JsonPropertyName("totalMoney")]
    public string TotalMoney { get; set; } = "";

    [JsonPropertyName("withdrawal")]
    public WithdrawalInfo? Withdrawal { get; set; }
}
