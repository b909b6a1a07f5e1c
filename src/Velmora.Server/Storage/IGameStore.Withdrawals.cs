namespace Velmora.Server.Storage;

internal partial interface IGameStore
{
    /// <summary>
    /// Makes a withdrawal request, once per request id: the amount leaves the balance at once and is held.
    /// Refused (nothing changed) when the balance is short or another request is open.
    /// </summary>
    Task<WithdrawalOutcome> RequestWithdrawalAsync(WithdrawalRequest request, CancellationToken cancellationToken);

    /// <summary>The user's latest withdrawal request, if any, and its balance.</summary>
    Task<(Withdrawal? Latest, decimal TotalMoney)> LatestWithdrawalAsync(long userId, CancellationToken cancellationToken);

    /// <summary>Every request no operator has decided yet, oldest first.</summary>
    Task<IReadOnlyList<Withdrawal>> OpenWithdrawalsAsync(CancellationToken cancellationToken);

    /// <summary>The latest decisions, newest first, at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<Withdrawal>> DecidedWithdrawalsAsync(int count, CancellationToken cancellationToken);

    /// <summary>Every request of one user, newest first.</summary>
    Task<IReadOnlyList<Withdrawal>> WithdrawalsOfAsync(long userId, CancellationToken cancellationToken);

    /// <summary>
    /// Decides an open request: paid, or refused with its amount returned to the balance. Null when the
    /// request is unknown or was decided before (a decision is never changed).
    /// </summary>
    Task<Withdrawal?> DecideWithdrawalAsync(WithdrawalDecision decision, CancellationToken cancellationToken);

    /// <summary>A user's money credited per day of the last <paramref name="days"/> UTC days, newest first, and its balance now.</summary>
    Task<(IReadOnlyList<(string Day, long Packets, decimal Money)> Days, decimal TotalMoney)> BalanceHistoryAsync(
        long userId, int days, DateTimeOffset now, CancellationToken cancellationToken);
}
