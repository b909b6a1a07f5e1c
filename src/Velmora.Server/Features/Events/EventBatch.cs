using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Events;

/// <summary>A batch of the game's analytics events, oldest first, as its event outbox sends them.</summary>
internal sealed record EventBatch([property: JsonPropertyName("events")] IReadOnlyList<EventItem> Events);

/// <summary>
/// One analytics event: the id the game made for it, its name, its keys and text values (none for a bare
/// event), and the local time it happened, ISO 8601 with its offset.
/// </summary>
internal sealed record EventItem(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("at")] string At,
    [property: JsonPropertyName("props")] IReadOnlyDictionary<string, string>? Props = null);
