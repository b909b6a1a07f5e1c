using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>
/// One analytics event, as the game's outbox keeps it (one line of JSON) and sends it: the id the game made
/// for it, its name, the local time it happened (ISO 8601 round-trip form, with its offset) and its keys and
/// text values (none for a bare event).
/// </summary>
public sealed record EventItem(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("at")] string At,
    [property: JsonPropertyName("props")] IReadOnlyDictionary<string, string>? Props = null);
