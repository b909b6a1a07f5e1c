using System.Threading.RateLimiting;
using Velmora.Server.Http;

namespace Velmora.Server.Security;

/// <summary>
/// Generous limits that only a runaway client or a flood reaches: per remote address here, before any work;
/// per device at login and per user on private paths in <see cref="GameLimiters"/>. /health is outside every
/// limit, so that a load balancer still sees a server under one address's flood.
/// </summary>
internal static class RateLimits
{
    public static IServiceCollection AddGameRateLimits(this IServiceCollection services, ServerSettings settings)
    {
        services.AddSingleton(new GameLimiters(settings));
        services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.StartsWithSegments("/health")
                    ? RateLimitPartition.GetNoLimiter("")
                    : RateLimitPartition.GetFixedWindowLimiter(AddressKey.Of(context),
                        _ => PerMinute(settings.RequestsPerAddressPerMinute)));
            options.OnRejected = (rejected, _) => new ValueTask(ApiResults.WriteFailureAsync(
                rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests"));
        });
        return services;
    }

    public static FixedWindowRateLimiterOptions PerMinute(int permits) => Window(permits, TimeSpan.FromMinutes(1));

    public static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = permits,
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
