using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Server.Http;

namespace Velmora.Server.Features.Health;

/// <summary>GET /health, unsigned, for load balancers and for the game waiting on its embedded server.</summary>
internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", Health);
        return app;
    }

    private static Ok<Envelope<string>> Health() => ApiResults.Success("ok");
}
