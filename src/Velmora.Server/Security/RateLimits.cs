using System.Threading.RateLimiting;
using Velmora.Server.Http;

namespace Velmora.Server.Security;

/// <summary>
/// Generous limits that only a runaway client or a flood reaches: per remote address, and per device
/// (its token on private paths, its device id at login, see <see cref="DeviceRateLimiter"/>).
/// </summary>
internal static class RateLimits
{
    public static IServiceCollection AddGameRateLimits(this IServiceCollection services, ServerSettings settings)
    {
        services.AddSingleton(new DeviceRateLimiter(settings.RequestsPerDevicePerMinute));
        services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context => RateLimitPartition.GetFixedWindowLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "", _ => PerMinute(settings.RequestsPerAddressPerMinute))),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                {
                    var token = context.Request.Headers[GameHeaders.Token].ToString();
                    return token.Length == 0
                        ? RateLimitPartition.GetNoLimiter("")
                        : RateLimitPartition.GetFixedWindowLimiter(token, _ => PerMinute(settings.RequestsPerDevicePerMinute));
                }));
            options.OnRejected = (rejected, _) => new ValueTask(ApiResults.WriteFailureAsync(
                rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests"));
        });
        return services;
    }

    public static FixedWindowRateLimiterOptions PerMinute(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
