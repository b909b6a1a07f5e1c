using System.Threading.RateLimiting;

namespace Velmora.Server.Security;

/// <summary>
/// Login carries no token, and its device id is in the body; the login endpoint asks this limiter once it
/// has read the id.
/// </summary>
internal sealed class DeviceRateLimiter(int permitsPerMinute) : IDisposable
{
    private readonly PartitionedRateLimiter<string> mLimiter = PartitionedRateLimiter.Create<string, string>(
        deviceId => RateLimitPartition.GetFixedWindowLimiter(deviceId, _ => RateLimits.PerMinute(permitsPerMinute)));

    public bool TryAcquire(string deviceId)
    {
        using var lease = mLimiter.AttemptAcquire(deviceId);
        return lease.IsAcquired;
    }

    public void Dispose() => mLimiter.Dispose();
}
