using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Server.Http;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Credits;

/// <summary>POST pri/user: adds a credit to the signed-in user's balance and ad count, once per credit id.</summary>
internal static class CreditEndpoints
{
    public static RouteGroupBuilder MapCredits(this RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/user", CreditAsync);
        return signedIn;
    }

    private static async Task<Results<Ok<Envelope<CreditData>>, JsonHttpResult<ErrorEnvelope>>> CreditAsync(
        CreditRequest body, Player player, IGameStore store, ServerClock clock, ServerSettings settings,
        CancellationToken cancellationToken)
    {
        if (!MoneyText.TryParse(body.Money, settings.MaxCredit, out var money, out var moneyProblem))
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, moneyProblem);
        }
        if (body.AdCount is < 0 or > CreditRequest.MaxAdCount)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, $"ad_count must be from 0 to {CreditRequest.MaxAdCount}");
        }
        if (body.CreditIdProblem() is { } idProblem)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, idProblem);
        }

        var result = await store.CreditAsync(
            new Credit(player.UserId, money, body.AdCount, body.CreditId, clock.UtcNow), cancellationToken);
        // A repeat is a success: the outbox that sent it again only needs to know the credit has arrived.
        return ApiResults.Success(new CreditData(MoneyText.Format(result.TotalMoney)));
    }
}
