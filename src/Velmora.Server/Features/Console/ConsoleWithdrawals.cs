/*
 * Maps two routes onto the group it is given: one lists withdrawals for review, the other records
 * a decision on one of them. The list is gathered from the store request by request, with money
 * sent as formatted text and times as Unix seconds. A decision passes the origin, session and form
 * token checks before its fields are looked at, and only then reaches the store. The store's
 * answer settles whether the decision took effect, so no state is held here.
 */
using System.Security.Cryptography;
using System.Text;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The withdrawal review: the open requests with what an operator weighs, and the decisions. Paying is
/// the operator's act outside the game; the console only records that it was done (the amount stays out
/// of the balance) or that the request was refused (the amount returns). A decision is never changed.
/// </summary>
internal static class ConsoleWithdrawals
{
    public const string DecisionField = "decision";
    public const string ReasonField = "reason";
    public const int MaxReasonLength = 100;
    private const int HistoryDays = 14;
    private const int DecidedShown = 50;

    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/api/withdrawals", async (IGameStore store, ServerClock clock, CancellationToken cancellationToken) =>
            Results.Json(await ListAsync(store, clock, cancellationToken), ConsoleJson.Default.WithdrawalList));

        signedIn.MapPost("/api/withdrawals/{id:long}", async (long id, HttpContext context, ConsoleSessions sessions, IGameStore store,
            ServerClock clock, CancellationToken cancellationToken) =>
        {
            // The session is looked up here because its form token is needed below; an expired or
            // unknown cookie gives null and ends in 403.
            var session = sessions.Find(context.Request.Cookies[ConsoleSessions.CookieName]);
            // The content type is checked before the form is read, because ReadFormAsync throws on
            // a body that is not a form.
            if (!ConsoleEndpoints.SameOrigin(context.Request) || session is null || !context.Request.HasFormContentType)
            {
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            }
            var form = await context.Request.ReadFormAsync(cancellationToken);
            // A missing field reads as an empty string, which fails the comparison and gives 403
            // too.
            if (!SameText(form[ConsoleEndpoints.FormTokenField].ToString(), session.FormToken))
            {
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            }
            var decision = form[DecisionField].ToString();
            var reason = form[ReasonField].ToString().Trim();
            if (decision is not (Withdrawal.Paid or Withdrawal.Refused))
            {
                return Problem(StatusCodes.Status400BadRequest, "请选择“已打款”或“退回”。");
            }
            // The reason is already trimmed, so one of only spaces has length 0 and is turned
            // down, as are 101 characters or a line break inside the text. A payment skips this
            // check.
            if (decision == Withdrawal.Refused && (reason.Length is 0 or > MaxReasonLength || reason.Any(char.IsControl)))
            {
                return Problem(StatusCodes.Status400BadRequest, $"退回需要写明理由（1 到 {MaxReasonLength} 个字）。");
            }
            // A reason sent along with a payment is dropped; only a refusal stores one.
            var decided = await store.DecideWithdrawalAsync(
                new WithdrawalDecision(id, decision == Withdrawal.Paid, decision == Withdrawal.Refused ? reason : null, clock.UtcNow), cancellationToken);
            // Null from the store covers both an unknown id and a request already decided, so a
            // second click or a second operator gets 409 instead of changing the outcome.
            return decided is null
                ? Problem(StatusCodes.Status409Conflict, "这笔提现已经处理过或不存在，处理结果不能再改。")
                : Results.Json(Decided(decided), ConsoleJson.Default.DecidedWithdrawal);
        });
    }

    private static async Task<WithdrawalList> ListAsync(IGameStore store, ServerClock clock, CancellationToken cancellationToken)
    {
        var open = new List<WithdrawalReview>();
        foreach (var withdrawal in await store.OpenWithdrawalsAsync(cancellationToken))
        {
            // Each open request costs three store calls, awaited one after another, so the time to
            // list grows with the number of open requests.
            var (days, balance) = await store.BalanceHistoryAsync(withdrawal.UserId, HistoryDays, clock.UtcNow, cancellationToken);
            var signals = await store.SignalsAsync(withdrawal.UserId, cancellationToken);
            // The request under review is left out of its own user's earlier withdrawals.
            var earlier = (await store.WithdrawalsOfAsync(withdrawal.UserId, cancellationToken))
                .Where(other => other.WithdrawalId != withdrawal.WithdrawalId).Select(Decided).ToArray();
            open.Add(new WithdrawalReview(withdrawal.WithdrawalId, withdrawal.UserId, MoneyText.Format(withdrawal.Amount),
                withdrawal.CreatedAt.ToUnixTimeSeconds(), MoneyText.Format(balance),
                days.Select(day => new CreditedDay(day.Day, day.Packets, MoneyText.Format(day.Money))).ToArray(),
                new ReviewSignals(signals.AccountsFromAddressThatDay, signals.PaceRefusals, signals.AdReportsPerPacket), earlier));
        }
        var decided = (await store.DecidedWithdrawalsAsync(DecidedShown, cancellationToken)).Select(Decided).ToArray();
        return new WithdrawalList(open, decided);
    }

    /// <summary>
    /// Shared by the recent decisions, a user's other withdrawals and the answer to a post; a
    /// withdrawal without a decision time keeps null there.
    /// </summary>
    private static DecidedWithdrawal Decided(Withdrawal withdrawal) => new(withdrawal.WithdrawalId, withdrawal.UserId,
        MoneyText.Format(withdrawal.Amount), withdrawal.State, withdrawal.Reason, withdrawal.CreatedAt.ToUnixTimeSeconds(),
        withdrawal.DecidedAt?.ToUnixTimeSeconds());

    private static IResult Problem(int status, string message) => Results.Text(message, "text/plain; charset=utf-8", statusCode: status);

    /// <summary>
    /// Compares without stopping at the first differing byte, so the time taken does not tell how
    /// much of the token matched; texts of different byte length are simply unequal.
    /// </summary>
    private static bool SameText(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
}
