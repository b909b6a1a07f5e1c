using Velmora.Server.Storage;

namespace Velmora.Server.Security;

/// <summary>
/// The signed-in user of a private request, found from its token by <see cref="RequestChecks"/>. Endpoints
/// take it as a parameter; it cannot be bound on a path that does not check tokens.
/// </summary>
internal sealed record Player(long UserId)
{
    public static ValueTask<Player?> BindAsync(HttpContext context) => ValueTask.FromResult(context.Features.Get<Player>());
}

/// <summary>The signed header pair of a request that passed the signature check, for the endpoint's change.</summary>
internal static class SignedStamp
{
    public static RequestStamp? Of(HttpContext context) => context.Features.Get<RequestStamp>();
}
