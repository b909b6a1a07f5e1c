using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Protocol;
using Velmora.Server.Http;
using Velmora.Server.Operations;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Withdrawals;

/// <summary>
/// POST pri/user/withdrawals: asks for a withdrawal, once per request id; the amount leaves the balance at
/// once and is held until an operator decides (the server never pays anyone itself). GET: the latest
/// request's state and the balance.
/// </summary>
internal static class WithdrawalEndpoints
{
    public const string Path = ApiPaths.WithdrawalsPath;

    public static RouteGroupBuilder MapWithdrawals(this RouteGroupBuilder signedIn)
    {
        signedIn.MapPost(Path, RequestAsync);
        signedIn.MapGet(Path, LatestAsync);
        return signedIn;
    }

    private static async Task<Results<Ok<BaseModel<WithdrawalResponse>>, JsonHttpResult<BaseModel<WithdrawalResponse>>, JsonHttpResult<ErrorEnvelope>>> RequestAsync(
        WithdrawalBody body, Player player, IGameStore store, ServerClock clock, HttpContext context, CancellationToken cancellationToken)
    {
        if (RequestIdProblem(body) is { } idProblem) return ApiResults.Failure(StatusCodes.Status400BadRequest, idProblem);
        if (!MoneyText.TryParse(body.amount, decimal.MaxValue, out var amount, out var moneyProblem))
        {
            // The same reading as a credit's money, named for what it is here.
            return ApiResults.Failure(StatusCodes.Status400BadRequest, moneyProblem.Replace("money", "amount", StringComparison.Ordinal));
        }
        if (amount > MaxAmount)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, $"amount is above {MoneyText.Format(MaxAmount)}");
        }
        if (amount <= 0) return ApiResults.Failure(StatusCodes.Status400BadRequest, "amount must be above 0");

        var outcome = await store.RequestWithdrawalAsync(
            new WithdrawalRequest(player.UserId, body.request_id, amount, SignedStamp.Of(context), clock.UtcNow), cancellationToken);
        var data = AnswerOf(outcome.TotalMoney, outcome.Withdrawal);
        if (outcome.Refusal is not { } refusal) return ApiResults.Success(data);
        context.Refused(RefusalCounter.Withdrawal);
        if (refusal == WithdrawalRefusal.AlreadyOpen)
        {
            var (latest, total) = await store.LatestWithdrawalAsync(player.UserId, cancellationToken);
            return ApiResults.Refusal(StatusCodes.Status409Conflict, "another withdrawal request is waiting for review",
                AnswerOf(total, latest));
        }
        return ApiResults.Refusal(StatusCodes.Status409Conflict,
            $"the balance of {MoneyText.Format(outcome.TotalMoney)} is short of the amount {MoneyText.Format(amount)}", data);
    }

    private static async Task<Ok<BaseModel<WithdrawalResponse>>> LatestAsync(Player player, IGameStore store, HttpContext context,
        CancellationToken cancellationToken)
    {
        // Each signed pair once, as on every other path.
        if (SignedStamp.Of(context) is { } stamp) await store.ConsumeStampAsync(stamp, cancellationToken);
        var (latest, total) = await store.LatestWithdrawalAsync(player.UserId, cancellationToken);
        return ApiResults.Success(AnswerOf(total, latest));
    }

    /// <summary>The balance and a request as the game reads them, amounts with two decimals, times in Unix seconds.</summary>
    private static WithdrawalResponse AnswerOf(decimal total, Withdrawal? withdrawal) => new()
    {
        totalMoney = MoneyText.Format(total),
        withdrawal = withdrawal is null ? null : new WithdrawalInfo
        {
            request_id = withdrawal.RequestId,
            amount = MoneyText.Format(withdrawal.Amount),
            state = withdrawal.State,
            reason = withdrawal.Reason,
            created_at = withdrawal.CreatedAt.ToUnixTimeSeconds(),
            decided_at = withdrawal.DecidedAt?.ToUnixTimeSeconds(),
        },
    };

    private const int MaxRequestIdLength = 64;

    /// <summary>The largest amount one request may ask for.</summary>
    private const decimal MaxAmount = 100_000m;

    /// <summary>Null for a usable request id; the reason otherwise.</summary>
    private static string? RequestIdProblem(WithdrawalBody body) =>
        body.request_id.Length is 0 or > MaxRequestIdLength || !body.request_id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? $"request_id must have 1 to {MaxRequestIdLength} of the characters A-Z a-z 0-9 - _"
            : null;
}
