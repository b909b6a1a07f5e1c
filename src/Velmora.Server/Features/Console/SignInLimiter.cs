using System.Collections.Concurrent;
using System.Threading.RateLimiting;

namespace Velmora.Server.Features.Console;

/// <summary>
/// How often a password may be tried: a few times a minute from one address (an IPv6 /64), and a few dozen
/// a minute in all from addresses that have never signed in, so that neither one guesser nor many together
/// get far, and the slow hash cannot be turned into a way of keeping the server's cores busy. An address
/// that has signed in is held only to its own limit: others' guesses, however many, never lock the
/// operator's own address out. Checked before the password is hashed.
/// </summary>
internal sealed class SignInLimiter(TimeProvider time) : IDisposable
{
    public const int PerAddressPerMinute = 10;
    public const int AllPerMinute = 60;
    /// <summary>How many addresses that signed in are remembered (the oldest go first).</summary>
    public const int MostTrusted = 1000;

    /// <summary>How long an address that signed in stays trusted.</summary>
    public static TimeSpan TrustedFor { get; } = TimeSpan.FromDays(30);

    private readonly PartitionedRateLimiter<string> mPerAddress = PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => PerMinute(PerAddressPerMinute)));

    private readonly RateLimiter mAll = new FixedWindowRateLimiter(PerMinute(AllPerMinute));

    private readonly ConcurrentDictionary<string, DateTimeOffset> mTrusted = new(StringComparer.Ordinal);

    public SignInLimiter() : this(TimeProvider.System)
    {
    }

    /// <summary>Takes one try for the address; false when it (or, for an address never signed in, everyone) has none left this minute.</summary>
    public bool TryTake(string address)
    {
        using var own = mPerAddress.AttemptAcquire(address);
        if (!own.IsAcquired) return false;
        if (IsTrusted(address)) return true;
        using var all = mAll.AttemptAcquire();
        return all.IsAcquired;
    }

    /// <summary>The address signed in: from now on only its own limit holds it.</summary>
    public void Trust(string address)
    {
        if (mTrusted.Count >= MostTrusted)
        {
            foreach (var oldest in mTrusted.OrderBy(pair => pair.Value).Take(mTrusted.Count - MostTrusted + 1)) mTrusted.TryRemove(oldest.Key, out _);
        }
        mTrusted[address] = time.GetUtcNow() + TrustedFor;
    }

    private bool IsTrusted(string address) => mTrusted.TryGetValue(address, out var until) && until > time.GetUtcNow();

    private static FixedWindowRateLimiterOptions PerMinute(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public void Dispose()
    {
        mPerAddress.Dispose();
        mAll.Dispose();
    }
}
