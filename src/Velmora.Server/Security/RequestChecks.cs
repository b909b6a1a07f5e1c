using Velmora.Server.Http;
using Velmora.Server.Storage;

namespace Velmora.Server.Security;

/// <summary>
/// Checks signature and token before the endpoint runs, so that a refused request never has its body read
/// and never touches the data. Endpoints choose the checks through <see cref="RequestCheckConventions"/>.
/// </summary>
internal sealed class RequestChecks(RequestDelegate next, RequestSignature signature, IGameStore store, ServerClock clock)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var metadata = context.GetEndpoint()?.Metadata;
        if (metadata?.GetMetadata<SignedHeadersRequired>() is not null
            && signature.Check(context.Request.Headers, clock.UtcNow) is { } refusal)
        {
            await ApiResults.WriteFailureAsync(context, refusal.Status, refusal.Message);
            return;
        }

        if (metadata?.GetMetadata<TokenRequired>() is not null)
        {
            var token = context.Request.Headers[GameHeaders.Token].ToString();
            if (token.Length == 0)
            {
                await ApiResults.WriteFailureAsync(context, StatusCodes.Status401Unauthorized, "token is missing");
                return;
            }
            var userId = token.Length <= Tokens.MaxLength
                ? await store.FindUserByTokenAsync(Tokens.Hash(token), clock.UtcNow, context.RequestAborted)
                : null;
            if (userId is null)
            {
                await ApiResults.WriteFailureAsync(context, StatusCodes.Status401Unauthorized, "token is unknown or expired");
                return;
            }
            context.Features.Set(new Player(userId.Value));
        }

        await next(context);
    }
}
