using System.Threading.RateLimiting;

namespace Velmora.Server.Security;

/// <summary>A fixed-window limit per key (a device id, a user, an address), asked by the code that knows the key.</summary>
internal sealed class KeyedRateLimiter<TKey>(int permits, TimeSpan window) : IDisposable where TKey : notnull
{
    private readonly PartitionedRateLimiter<TKey> mLimiter = PartitionedRateLimiter.Create<TKey, TKey>(
        key => RateLimitPartition.GetFixedWindowLimiter(key, _ => RateLimits.Window(permits, window)));

    public bool TryAcquire(TKey key)
    {
        using var lease = mLimiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose() => mLimiter.Dispose();
}

/// <summary>
/// The limits that need what only the request's body or token tells: logins per device id, requests per
/// signed-in user (so that logging in again, which gives a new token, starts no new minute), and new
/// accounts per address and hour. Each is kept in this process.
/// </summary>
internal sealed class GameLimiters(ServerSettings settings) : IDisposable
{
    public KeyedRateLimiter<string> LoginsPerDevice { get; } = new(settings.RequestsPerDevicePerMinute, TimeSpan.FromMinutes(1));

    public KeyedRateLimiter<long> RequestsPerUser { get; } = new(settings.RequestsPerDevicePerMinute, TimeSpan.FromMinutes(1));

    public KeyedRateLimiter<string> NewAccountsPerAddress { get; } = new(settings.NewAccountsPerAddressPerHour, TimeSpan.FromHours(1));

    public void Dispose()
    {
        LoginsPerDevice.Dispose();
        RequestsPerUser.Dispose();
        NewAccountsPerAddress.Dispose();
    }
}
