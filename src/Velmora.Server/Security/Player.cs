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
    /// <summary>The pair, taken by the change that will spend it; null for a request that was not signed.</summary>
    public static RequestStamp? Of(HttpContext context)
    {
        if (context.Features.Get<StampUse>() is not { } use) return null;
        use.Taken = true;
        return use.Stamp;
    }
}

/// <summary>
/// A checked pair on its way through a request: keyed on the user once the token names one, and whether a
/// change has taken it (one that has not, because the request was refused first, is spent all the same).
/// </summary>
internal sealed class StampUse(RequestStamp stamp)
{
    public RequestStamp Stamp { get; set; } = stamp;

    public bool Taken { get; set; }
}
