using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Withdrawals;

/// <summary>The balance, two decimals, and the user's latest withdrawal request (null when it has made none).</summary>
internal sealed record WithdrawalData(
    [property: JsonPropertyName("totalMoney")] string TotalMoney,
    [property: JsonPropertyName("withdrawal")] WithdrawalState? Withdrawal);
