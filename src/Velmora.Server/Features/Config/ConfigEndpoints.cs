using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Protocol;
using Velmora.Server.Http;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Config;

/// <summary>GET config/config/{channel}: the merge count from Server:MergeNum, or the channel's own.</summary>
internal static class ConfigEndpoints
{
    private const int MaxChannelLength = 64;

    public static RouteGroupBuilder MapConfig(this RouteGroupBuilder client)
    {
        client.MapGet(ApiPaths.ConfigPath + "{channel}", GetConfig);
        return client;
    }

    private static async Task<Results<Ok<BaseModel<ConfigResponse>>, JsonHttpResult<ErrorEnvelope>>> GetConfig(string channel,
        ServerSettings settings, IGameStore store, HttpContext context, CancellationToken cancellationToken)
    {
        if (channel.Length > MaxChannelLength)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, "channel is too long");
        }
        // Nothing changes here, but the signed pair is spent all the same: each is accepted once.
        if (SignedStamp.Of(context) is { } stamp)
        {
            await store.ConsumeStampAsync(stamp, cancellationToken);
        }
        return ApiResults.Success(new ConfigResponse { merge_num = settings.MergeNumFor(channel) });
    }
}
