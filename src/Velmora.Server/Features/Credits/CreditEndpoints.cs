using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Protocol;
using Velmora.Server.Http;
using Velmora.Server.Operations;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Credits;

/// <summary>
/// POST pri/user: one credit; POST pri/user/credits: several, in the order they were made. Each credit is
/// checked and applied on its own, once per credit id: no more money than the red-packet table gives at the
/// user's balance on the server, within the user's daily ceilings. A refused credit changes nothing.
/// </summary>
internal static class CreditEndpoints
{
    public static RouteGroupBuilder MapCredits(this RouteGroupBuilder signedIn)
    {
        signedIn.MapPost(ApiPaths.CreditPath, CreditAsync);
        signedIn.MapPost(ApiPaths.CreditsPath, CreditBatchAsync);
        return signedIn;
    }

    private static async Task<Results<Ok<BaseModel<CreditResponse>>, JsonHttpResult<BaseModel<CreditResponse>>, JsonHttpResult<ErrorEnvelope>>> CreditAsync(
        CreditRequest body, Player player, IGameStore store, ServerClock clock, ServerSettings settings, HttpContext context,
        CancellationToken cancellationToken)
    {
        if (Check(body, settings) is { } problem)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, problem);
        }

        var outcome = await ApplyAsync(player, [body], store, clock, context, cancellationToken);
        var total = new CreditResponse { totalMoney = MoneyText.Format(outcome.TotalMoney) };
        var verdict = outcome.Verdicts[0];
        if (Refusal(verdict, outcome.TotalMoney, settings) is not { } refusal)
        {
            // A repeat is a success: the outbox that sent it again only needs to know the credit has arrived.
            return ApiResults.Success(total);
        }
        context.Refused(refusal.Kind);
        return ApiResults.Refusal(refusal.Status, refusal.Message, total);
    }

    private static async Task<Results<Ok<BaseModel<CreditBatchAnswer>>, JsonHttpResult<ErrorEnvelope>>> CreditBatchAsync(
        CreditBatchRequest body, Player player, IGameStore store, ServerClock clock, ServerSettings settings, RefusalCounter refusals,
        HttpContext context, CancellationToken cancellationToken)
    {
        if (body.credits.Count is 0 or > CreditLimits.MaxCredits || body.credits.Any(credit => credit is null))
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, $"credits must hold 1 to {CreditLimits.MaxCredits} credits");
        }

        // A malformed credit is refused alone; the others go on, in their order.
        var problems = body.credits.Select(credit => Check(credit, settings)).ToArray();
        var valid = body.credits.Where((_, i) => problems[i] is null).ToList();
        var outcome = await ApplyAsync(player, valid, store, clock, context, cancellationToken);

        var results = new List<CreditAnswer>(body.credits.Count);
        int next = 0;
        for (int i = 0; i < body.credits.Count; i++)
        {
            var id = body.credits[i].credit_id;
            if (problems[i] is { } problem)
            {
                refusals.Count(RefusalCounter.BadInput);
                results.Add(new CreditAnswer(id, StatusCodes.Status400BadRequest, problem));
                continue;
            }
            var verdict = outcome.Verdicts[next++];
            if (Refusal(verdict, null, settings) is { } refusal)
            {
                refusals.Count(refusal.Kind);
                results.Add(new CreditAnswer(id, refusal.Status, refusal.Message));
            }
            else
            {
                results.Add(new CreditAnswer(id, ApiResults.SuccessCode, verdict == CreditVerdict.Repeat ? "repeat" : "success"));
            }
        }
        return ApiResults.Success(new CreditBatchAnswer(MoneyText.Format(outcome.TotalMoney), results));
    }

    private static Task<CreditOutcome> ApplyAsync(Player player, IReadOnlyList<CreditRequest> credits, IGameStore store,
        ServerClock clock, HttpContext context, CancellationToken cancellationToken)
    {
        var now = clock.UtcNow;
        var lines = credits.Select(credit => new CreditLine(Amount(credit), credit.ad_count, credit.credit_id)).ToList();
        return store.CreditAsync(new CreditOrder(player.UserId, lines, SignedStamp.Of(context), now, clock.LocalDay(now)), cancellationToken);
    }

    /// <summary>Null for a credit that may go to the store; the reason it is malformed otherwise.</summary>
    private static string? Check(CreditRequest credit, ServerSettings settings)
    {
        if (!MoneyText.TryParse(credit.money, settings.MaxCredit, out var money, out var moneyProblem))
        {
            return moneyProblem;
        }
        if (credit.ad_count is < 0 or > CreditLimits.MaxAdCount)
        {
            return $"ad_count must be from 0 to {CreditLimits.MaxAdCount}";
        }
        if (CreditIdProblem(credit) is { } idProblem)
        {
            return idProblem;
        }
        // Without an id a credit could be counted again by whoever sends it again.
        return money > 0 && credit.credit_id is null ? "credit_id is required for a money credit" : null;
    }

    private static decimal Amount(CreditRequest credit) => decimal.Parse(credit.money, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);

    /// <summary>The answer to a refused credit; <paramref name="balance"/>, when known, is the balance it met.</summary>
    private static (int Status, string Kind, string Message)? Refusal(CreditVerdict verdict, decimal? balance, ServerSettings settings) =>
        verdict switch
        {
            CreditVerdict.OverTable => (StatusCodes.Status409Conflict, RefusalCounter.OverTable, balance is { } at
                ? $"money is above the red-packet table: at the balance of {MoneyText.Format(at)} a credit is at most " +
                  MoneyText.Format(settings.Rewards().RewardAt(at))
                : "money is above what the red-packet table gives at the balance it met"),
            CreditVerdict.DailyCeiling => (StatusCodes.Status429TooManyRequests, RefusalCounter.DailyCeiling,
                $"daily ceiling reached (at most {settings.CreditsPerDay} money credits and {settings.MaxAdReportsPerDay} advert reports a day)"),
            CreditVerdict.NotTried => (StatusCodes.Status429TooManyRequests, RefusalCounter.DailyCeiling,
                "not applied: an earlier credit of this request waits for the next day"),
            CreditVerdict.PaceCeiling => (StatusCodes.Status429TooManyRequests, RefusalCounter.Pace,
                "credits faster than play makes them: this one waits until the account is older"),
            _ => null,
        };

    /// <summary>Null for a usable credit id (or none); the reason otherwise.</summary>
    private static string? CreditIdProblem(CreditRequest credit) =>
        credit.credit_id is null ? null
        : credit.credit_id.Length is 0 or > CreditLimits.MaxCreditIdLength || !credit.credit_id.All(IsIdCharacter)
            ? $"credit_id must have 1 to {CreditLimits.MaxCreditIdLength} of the characters A-Z a-z 0-9 - _"
            : null;

    private static bool IsIdCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
}
