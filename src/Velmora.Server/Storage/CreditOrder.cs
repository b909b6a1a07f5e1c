namespace Velmora.Server.Storage;

/// <summary>
/// The credits of one request, in the order the client made them: each is checked and applied on its own,
/// at the balance the ones before it left. <see cref="Day"/> is the server's local day they count on.
/// </summary>
internal sealed record CreditOrder(long UserId, IReadOnlyList<CreditLine> Lines, RequestStamp? Stamp, DateTimeOffset Now, string Day);

/// <summary>One credit: money, the rewarded ads it came with, and the client's id for it.</summary>
internal sealed record CreditLine(decimal Money, int AdCount, string? CreditId);

/// <summary>What became of a credit.</summary>
internal enum CreditVerdict
{
    /// <summary>Added to the balance.</summary>
    Applied,
    /// <summary>Its id had been applied before: nothing added, still a success.</summary>
    Repeat,
    /// <summary>More money than the red-packet table gives at the balance: refused, nothing changed.</summary>
    OverTable,
    /// <summary>The user's daily ceiling is reached: refused for today.</summary>
    DailyCeiling,
    /// <summary>Not looked at: a credit before it in the same request waits for a later day.</summary>
    NotTried,
    /// <summary>The account has had as many money credits as play could have made since it was made: it waits.</summary>
    PaceCeiling,
}

/// <summary>Each credit's verdict, in order, and the balance after them all.</summary>
internal sealed record CreditOutcome(IReadOnlyList<CreditVerdict> Verdicts, decimal TotalMoney);
