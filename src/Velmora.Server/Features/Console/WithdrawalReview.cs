namespace Velmora.Server.Features.Console;

/// <summary>
/// An open withdrawal request as an operator reviews it: the player, the amount held, when it was asked
/// for, the balance left, what the player was credited per day lately, the signals of its play, and its
/// earlier requests.
/// </summary>
internal sealed record WithdrawalReview(
    long Id,
    long PlayerId,
    string Amount,
    long CreatedAt,
    string Balance,
    IReadOnlyList<CreditedDay> History,
    ReviewSignals Signals,
    IReadOnlyList<DecidedWithdrawal> Earlier);

/// <summary>Red packets credited to one player on one UTC day, and their money.</summary>
internal sealed record CreditedDay(string Day, long Packets, string Money);

/// <summary>The signals of a player's play an operator weighs before paying.</summary>
internal sealed record ReviewSignals(int AccountsFromAddressThatDay, long PaceRefusals, decimal AdReportsPerPacket);

/// <summary>A request as decided, kept for good: paid, or refused with the reason; times in Unix seconds.</summary>
internal sealed record DecidedWithdrawal(long Id, long PlayerId, string Amount, string State, string? Reason, long CreatedAt, long? DecidedAt);

/// <summary>The review page's numbers: the open requests, oldest first, and the latest decisions.</summary>
internal sealed record WithdrawalList(IReadOnlyList<WithdrawalReview> Open, IReadOnlyList<DecidedWithdrawal> Decided);
