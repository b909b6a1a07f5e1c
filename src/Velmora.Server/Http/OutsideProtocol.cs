namespace Velmora.Server.Http;

/// <summary>
/// Marks a request that is no part of the game's protocol (the operator's console, a web page): its answers
/// keep their own form and headers instead of the envelope, and its refusals (a wrong operator password, a
/// page asked for without a session) are not counted among the game's refusals.
/// </summary>
internal sealed class OutsideProtocol
{
    private static readonly OutsideProtocol Instance = new();

    public static void Mark(HttpContext context) => context.Features.Set(Instance);

    public static bool IsMarked(HttpContext context) => context.Features.Get<OutsideProtocol>() is not null;
}
