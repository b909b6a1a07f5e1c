using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Server.Http;

namespace Velmora.Server.Features.Config;

/// <summary>GET config/config/{channel}: the merge count from Server:MergeNum, or the channel's own.</summary>
internal static class ConfigEndpoints
{
    private const int MaxChannelLength = 64;

    public static RouteGroupBuilder MapConfig(this RouteGroupBuilder client)
    {
        client.MapGet("/config/config/{channel}", GetConfig);
        return client;
    }

    private static Results<Ok<Envelope<ConfigData>>, JsonHttpResult<ErrorEnvelope>> GetConfig(string channel, ServerSettings settings) =>
        channel.Length > MaxChannelLength
            ? ApiResults.Failure(StatusCodes.Status400BadRequest, "channel is too long")
            : ApiResults.Success(new ConfigData(settings.MergeNumFor(channel)));
}
