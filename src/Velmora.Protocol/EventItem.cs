namespace Velmora.Protocol;

/// <summary>
/// One analytics event, as the game's outbox keeps it (one line of JSON) and sends it: the id the game made
/// for it, its name, the local time it happened (ISO 8601 round-trip form, with its offset) and its keys and
/// text values (none for a bare event).
/// </summary>
public sealed record EventItem(
    string id,
    string name,
    string at,
    IReadOnlyDictionary<string, string>? props = null);
