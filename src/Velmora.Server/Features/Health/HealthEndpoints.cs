using Velmora.Server.Http;

namespace Velmora.Server.Features.Health;

/// <summary>
/// GET /health, unsigned: the process is up (liveness, and the game waiting on its embedded server).
/// GET /health/ready, unsigned: it can also do its work, 503 naming the cause while the database cannot
/// be written (a load balancer takes the instance out until it can).
/// </summary>
internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", Health);
        app.MapGet("/health/ready", Ready);
        return app;
    }

    private static IResult Health() => ApiResults.Success("ok");

    private static async Task<IResult> Ready(Readiness readiness) =>
        await readiness.CheckAsync() is { } cause
            ? ApiResults.Failure(StatusCodes.Status503ServiceUnavailable, cause)
            : ApiResults.Success("ready");
}
