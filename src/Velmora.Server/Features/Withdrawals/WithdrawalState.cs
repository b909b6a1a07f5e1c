using System.Text.Json.Serialization;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Withdrawals;

/// <summary>A withdrawal request as the game reads it: "open" (waiting for an operator), "paid" or "refused" with the reason.</summary>
internal sealed record WithdrawalState(
    [property: JsonPropertyName("request_id")] string RequestId,
    [property: JsonPropertyName("amount")] string Amount,
    [property: JsonPropertyName("state")] string State,
    [property: JsonPropertyName("reason")] string? Reason,
    [property: JsonPropertyName("created_at")] long CreatedAt,
    [property: JsonPropertyName("decided_at")] long? DecidedAt)
{
    public static WithdrawalState? Of(Withdrawal? withdrawal) => withdrawal is null ? null : new(
        withdrawal.RequestId, MoneyText.Format(withdrawal.Amount), withdrawal.State, withdrawal.Reason,
        withdrawal.CreatedAt.ToUnixTimeSeconds(), withdrawal.DecidedAt?.ToUnixTimeSeconds());
}
