using Velmora.Server.Http;
using Velmora.Server.Operations;
using Velmora.Server.Storage;

namespace Velmora.Server.Security;

/// <summary>
/// Checks signature and token before the endpoint runs, so that a refused request never has its body read
/// and never touches the data. Endpoints choose the checks through <see cref="RequestCheckConventions"/>.
/// A signed request leaves its <see cref="RequestStamp"/> for the endpoint, whose change hands it to the
/// store: the pair is accepted once. A signed-in user has a per-minute limit of its own, whatever its token.
/// </summary>
internal sealed class RequestChecks(RequestDelegate next, RequestSignature signature, IGameStore store, ServerClock clock,
    GameLimiters limiters)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var metadata = context.GetEndpoint()?.Metadata;
        if (metadata?.GetMetadata<SignedHeadersRequired>() is not null)
        {
            if (signature.Check(context.Request.Headers, clock.UtcNow, out var stamp) is { } refusal)
            {
                context.Refused(RefusalCounter.BadSignature);
                await ApiResults.WriteFailureAsync(context, refusal.Status, refusal.Message);
                return;
            }
            var use = new StampUse(stamp!);
            context.Features.Set(use);
            // A pair whose signature was checked is spent, also when the request is refused before a change
            // takes it (a malformed body, an unknown token, no such path): else it could be sent again.
            bool failed = true;
            try
            {
                await CheckTokenAsync(context, metadata);
                failed = context.Response.StatusCode >= 400;
            }
            finally
            {
                if (failed && !use.Taken) await SpendAsync(use.Stamp);
            }
            return;
        }
        await CheckTokenAsync(context, metadata);
    }

    private async Task SpendAsync(RequestStamp stamp)
    {
        try
        {
            await store.ConsumeStampAsync(stamp, CancellationToken.None);
        }
        catch (RequestReplayed)
        {
            // Spent already: the refusal it got was for that.
        }
    }

    private async Task CheckTokenAsync(HttpContext context, EndpointMetadataCollection? metadata)
    {

        if (metadata?.GetMetadata<TokenRequired>() is not null)
        {
            var token = context.Request.Headers[GameHeaders.Token].ToString();
            if (token.Length == 0)
            {
                context.Refused(RefusalCounter.BadToken);
                await ApiResults.WriteFailureAsync(context, StatusCodes.Status401Unauthorized, "token is missing");
                return;
            }
            var userId = token.Length <= Tokens.MaxLength
                ? await store.FindUserByTokenAsync(Tokens.Hash(token), clock.UtcNow, context.RequestAborted)
                : null;
            if (userId is null)
            {
                context.Refused(RefusalCounter.BadToken);
                await ApiResults.WriteFailureAsync(context, StatusCodes.Status401Unauthorized, "token is unknown or expired");
                return;
            }
            if (!limiters.RequestsPerUser.TryAcquire(userId.Value))
            {
                await ApiResults.WriteFailureAsync(context, StatusCodes.Status429TooManyRequests, "too many requests");
                return;
            }
            context.Features.Set(new Player(userId.Value));
            // Pairs are seen per user: two players whose time stamps match to the tick are no replays of each other.
            if (context.Features.Get<StampUse>() is { } use) use.Stamp = use.Stamp with { Sign = use.Stamp.Sign + "/u" + userId.Value };
        }

        await next(context);
    }
}
