using System.Threading.RateLimiting;

namespace Velmora.Server.Features.Console;

/// <summary>
/// How often a password may be tried: a few times a minute from one address, and a few dozen a minute in
/// all, so that neither one guesser nor many together get far, and the slow hash cannot be turned into a
/// way of keeping the server's cores busy. Checked before the password is hashed.
/// </summary>
internal sealed class SignInLimiter : IDisposable
{
    public const int PerAddressPerMinute = 10;
    public const int AllPerMinute = 60;

    private readonly PartitionedRateLimiter<string> mLimiter = PartitionedRateLimiter.CreateChained(
        PartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetFixedWindowLimiter(address, _ => PerMinute(PerAddressPerMinute))),
        PartitionedRateLimiter.Create<string, string>(_ =>
            RateLimitPartition.GetFixedWindowLimiter("", _ => PerMinute(AllPerMinute))));

    /// <summary>Takes one try for the address; false when it has none left this minute.</summary>
    public bool TryTake(string address)
    {
        using var lease = mLimiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    private static FixedWindowRateLimiterOptions PerMinute(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public void Dispose() => mLimiter.Dispose();
}
