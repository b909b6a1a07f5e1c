namespace Velmora.Server.Operations;

/// <summary>
/// Refused requests (and refused credits of a batch) counted by kind in memory; <see cref="RefusalLog"/>
/// takes the counts once a minute. The kinds are the names the refusals table and the console use.
/// </summary>
internal sealed class RefusalCounter
{
    public const string OverTable = "over_table";
    public const string Replay = "replay";
    public const string DailyCeiling = "daily_ceiling";
    public const string RateLimit = "rate_limit";
    public const string BadSignature = "bad_signature";
    public const string BadToken = "bad_token";
    public const string BadInput = "bad_input";
    public const string NewAccounts = "new_accounts";
    public const string Connections = "connections";
    public const string Pace = "pace";
    public const string EventCeiling = "event_ceiling";
    /// <summary>A withdrawal request the balance does not cover, or one beside an open one.</summary>
    public const string Withdrawal = "withdrawal";

    public static IReadOnlyList<string> Kinds { get; } =
        [OverTable, Replay, DailyCeiling, RateLimit, BadSignature, BadToken, BadInput, NewAccounts, Connections, Pace, EventCeiling, Withdrawal];

    private readonly long[] mCounts = new long[Kinds.Count];

    public void Count(string kind, long times = 1)
    {
        int index = IndexOf(kind);
        Interlocked.Add(ref mCounts[index], times);
    }

    /// <summary>The counts since the last call, by kind, leaving out kinds with none; the counter starts again at 0.</summary>
    public IReadOnlyList<(string Kind, long Count)> TakeAll()
    {
        var taken = new List<(string, long)>();
        for (int i = 0; i < mCounts.Length; i++)
        {
            long count = Interlocked.Exchange(ref mCounts[i], 0);
            if (count > 0) taken.Add((Kinds[i], count));
        }
        return taken;
    }

    /// <summary>Puts counts back that could not be stored, so that the next minute stores them.</summary>
    public void Restore(IReadOnlyList<(string Kind, long Count)> counts)
    {
        foreach (var (kind, count) in counts) Count(kind, count);
    }

    private static int IndexOf(string kind)
    {
        for (int i = 0; i < Kinds.Count; i++)
        {
            if (Kinds[i] == kind) return i;
        }
        throw new ArgumentException("unknown refusal kind " + kind, nameof(kind));
    }
}

/// <summary>The kind of a refusal, set by the code that refuses where the status alone does not tell it.</summary>
internal sealed record RefusalKind(string Kind)
{
    /// <summary>The kind of a refused answer: the one set on the request, else the one its status implies.</summary>
    public static string Of(HttpContext context, int status) =>
        context.Features.Get<RefusalKind>()?.Kind ?? status switch
        {
            StatusCodes.Status401Unauthorized or StatusCodes.Status403Forbidden => RefusalCounter.BadSignature,
            StatusCodes.Status409Conflict => RefusalCounter.OverTable,
            StatusCodes.Status429TooManyRequests => RefusalCounter.RateLimit,
            StatusCodes.Status503ServiceUnavailable => RefusalCounter.Connections,
            _ => RefusalCounter.BadInput,
        };
}

internal static class RefusalKindExtensions
{
    /// <summary>Names the kind of the refusal this request is about to get.</summary>
    public static void Refused(this HttpContext context, string kind) => context.Features.Set(new RefusalKind(kind));
}
