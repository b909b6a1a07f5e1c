/*
 * Takes one advert report from body to stored view: the body is checked first, then the view is
 * built on the server's clock, and the store decides whether it still fits the day's ceiling. A
 * report over the ceiling is answered with 429 and also noted on the request for the refusal
 * counts. Success carries no data.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Protocol;
using Velmora.Server.Http;
using Velmora.Server.Operations;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Ads;

/// <summary>POST pri/user/ad: keeps one advert view of the signed-in user, within the daily ceiling of advert reports.</summary>
internal static class AdEndpoints
{
    public static RouteGroupBuilder MapAds(this RouteGroupBuilder signedIn)
    {
        signedIn.MapPost(ApiPaths.AdPath, RecordAsync);
        return signedIn;
    }

    private static async Task<Results<Ok<BaseModel<object?>>, JsonHttpResult<ErrorEnvelope>>> RecordAsync(
        AdRequest body, Player player, IGameStore store, ServerClock clock, Events.KnownEvents known, HttpContext context,
        CancellationToken cancellationToken)
    {
        if (Problem(body) is { } problem)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, problem);
        }
        // Read once, so that the view's time and its local day come from the same instant, also
        // around midnight.
        var now = clock.UtcNow;
        // A place the game does not show adverts at is kept as "other": the console charts the places.
        var view = new AdView(player.UserId, body.ad_type, known.Place(body.ad_location), now) { Stamp = SignedStamp.Of(context), Day = clock.LocalDay(now) };
        if (!await store.RecordAdViewAsync(view, cancellationToken))
        {
            context.Refused(RefusalCounter.DailyCeiling);
            return ApiResults.Failure(StatusCodes.Status429TooManyRequests, "daily ceiling of advert reports reached");
        }
        return ApiResults.Success<object?>(null);
    }

    private const int MaxLocationLength = 64;

    /// <summary>
    /// Gives the first rule broken, or null when none is: 64 characters pass, 65 do not, and an
    /// empty location passes.
    /// </summary>
    private static string? Problem(AdRequest body) =>
        body.ad_location.Length > MaxLocationLength ? $"ad_location must have at most {MaxLocationLength} characters"
        : body.ad_location.Any(char.IsControl) ? "ad_location must not contain control characters"
        : null;
}
