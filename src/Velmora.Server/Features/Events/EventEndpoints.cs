using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.Extensions.Options;
using Velmora.Protocol;
using Velmora.Server.Http;
using Velmora.Server.Operations;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Events;

/// <summary>
/// POST pri/user/events: keeps a batch of the signed-in user's analytics events, each once per id. A batch
/// outside the bounds of <see cref="EventLimits"/> is refused whole and changes nothing.
/// </summary>
internal static class EventEndpoints
{
    public static RouteGroupBuilder MapEvents(this RouteGroupBuilder signedIn)
    {
        // The body is read here rather than bound, so that every refusal of a batch passes RefuseBadInput.
        signedIn.MapPost(ApiPaths.EventsPath, IngestAsync).WithMetadata(new BodySizeLimit(EventLimits.MaxBodyBytes));
        return signedIn;
    }

    private static async Task<Results<Ok<BaseModel<EventBatchAnswer>>, JsonHttpResult<ErrorEnvelope>>> IngestAsync(
        HttpContext context, HttpRequest request, Player player, IGameStore store, ServerClock clock, IOptions<JsonOptions> json,
        ServerSettings settings, KnownEvents known, CancellationToken cancellationToken)
    {
        if (!request.HasJsonContentType())
        {
            return ApiResults.Failure(StatusCodes.Status415UnsupportedMediaType, "body must be application/json");
        }
        EventBatch? batch;
        var body = new CountingStream(request.Body);
        try
        {
            batch = await JsonSerializer.DeserializeAsync(body,
                (System.Text.Json.Serialization.Metadata.JsonTypeInfo<EventBatch>)json.Value.SerializerOptions.GetTypeInfo(typeof(EventBatch)), cancellationToken);
        }
        catch (JsonException)
        {
            return RefuseBadInput("the body is not a batch of events");
        }
        if (batch is null)
        {
            return RefuseBadInput("the body is not a batch of events");
        }

        var now = clock.UtcNow;
        if (EventBatchCheck.Check(batch, player.UserId, now, clock, known, out var problem) is not { } events)
        {
            return RefuseBadInput(problem);
        }
        // Each signed pair is accepted once, here too: a replayed batch is refused before it is stored.
        if (SignedStamp.Of(context) is { } stamp)
        {
            await store.ConsumeStampAsync(stamp, cancellationToken);
        }
        // The day's ceilings of the user and of its address hold every batch, repeats too: the disk and the
        // console's work are what they bound.
        var quota = EventQuota.Of(settings, player.UserId, AddressKey.Of(context), clock.LocalDay(now), batch.events.Count, body.BytesRead);
        if (await store.AddEventsWithinAsync(events, quota, now, cancellationToken) is null)
        {
            context.Refused(RefusalCounter.EventCeiling);
            return ApiResults.Failure(StatusCodes.Status429TooManyRequests, "daily ceiling of analytics events reached");
        }
        return ApiResults.Success(new EventBatchAnswer { received = batch.events.Count });
    }

    /// <summary>
    /// The one place a batch is refused for what it holds; the server's refusal counts take its 400 as
    /// <c>bad_input</c>.
    /// </summary>
    private static JsonHttpResult<ErrorEnvelope> RefuseBadInput(string problem) =>
        ApiResults.Failure(StatusCodes.Status400BadRequest, problem);

    /// <summary>Raises the body limit of one path above Server:MaxBodyBytes.</summary>
    private sealed record BodySizeLimit(long? MaxRequestBodySize) : IRequestSizeLimitMetadata;
}
