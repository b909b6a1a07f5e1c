using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Protocol;
using Velmora.Server.Http;

namespace Velmora.Server.Features.Bench;

/// <summary>
/// POST bench/bare, mapped only when Server:BareEndpoint is true: the whole signed pipeline and the envelope,
/// without the database, so a benchmark can tell the server's own cost from the storage's.
/// </summary>
internal static class BareEndpoints
{
    public static RouteGroupBuilder MapBare(this RouteGroupBuilder api)
    {
        api.MapPost("/bench/bare", Bare);
        return api;
    }

    private static Ok<BaseModel<object?>> Bare() => ApiResults.Success<object?>(null);
}
