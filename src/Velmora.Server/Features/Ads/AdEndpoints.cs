using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Server.Http;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Ads;

/// <summary>POST pri/user/ad: keeps one advert view of the signed-in user.</summary>
internal static class AdEndpoints
{
    public static RouteGroupBuilder MapAds(this RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/user/ad", RecordAsync);
        return signedIn;
    }

    private static async Task<Results<Ok<Envelope<object?>>, JsonHttpResult<ErrorEnvelope>>> RecordAsync(
        AdRequest body, Player player, IGameStore store, ServerClock clock, CancellationToken cancellationToken)
    {
        if (body.Problem() is { } problem)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, problem);
        }
        await store.RecordAdViewAsync(new AdView(player.UserId, body.AdType, body.AdLocation, clock.UtcNow), cancellationToken);
        return ApiResults.Success<object?>(null);
    }
}
