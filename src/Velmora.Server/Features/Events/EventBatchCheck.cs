using System.Globalization;
using System.Text.Json;
using Velmora.Protocol;
using Velmora.Server.Storage;
using static Velmora.Protocol.EventLimits;

namespace Velmora.Server.Features.Events;

/// <summary>
/// The check of an event batch against the protocol's bounds (<see cref="EventLimits"/>). The game keeps to
/// them before it sends, so a batch outside them comes from something else and is refused whole.
/// </summary>
internal static class EventBatchCheck
{
    private static readonly string[] TimeFormats =
    [
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz",
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'",
    ];

    /// <summary>
    /// The batch's events ready to store (a repeated id once, the first time it appears), or null with the
    /// reason in <paramref name="problem"/>.
    /// </summary>
    public static List<StoredEvent>? Check(EventBatch batch, long userId, DateTimeOffset now, ServerClock clock, out string problem) =>
        Check(batch, userId, now, clock, null, out problem);

    /// <summary>
    /// As the other check; with <paramref name="known"/>, a name the game does not make is stored as "other"
    /// without its keys, and an advert place it does not show adverts at as "other".
    /// </summary>
    public static List<StoredEvent>? Check(EventBatch batch, long userId, DateTimeOffset now, ServerClock clock, KnownEvents? known,
        out string problem)
    {
        problem = "";
        if (batch.events is not { Count: > 0 and <= MaxEvents } events)
        {
            problem = $"events must hold 1 to {MaxEvents} events";
            return null;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stored = new List<StoredEvent>(events.Count);
        for (int i = 0; i < events.Count; i++)
        {
            var item = events[i];
            if (item is null)
            {
                problem = $"event {i}: must be an object";
                return null;
            }
            if (Problem(item, now, out var at) is { } reason)
            {
                problem = $"event {i}: {reason}";
                return null;
            }
            if (!seen.Add(item.id)) continue;
            var (name, props) = known is null ? (item.name, item.props) : Known(known, item);
            stored.Add(new StoredEvent(userId, item.id, name, PropsText(props), at, clock.LocalDay(at)));
        }
        return stored;
    }

    private static string? Problem(EventItem item, DateTimeOffset now, out DateTimeOffset at)
    {
        at = default;
        if (!IsWord(item.id, MaxIdLength, allowDash: true)) return $"id must have 1 to {MaxIdLength} of the characters A-Z a-z 0-9 - _";
        if (!IsWord(item.name, MaxNameLength, allowDash: false)) return $"name must have 1 to {MaxNameLength} of the characters A-Z a-z 0-9 _";
        if (item.props is { } props)
        {
            if (props.Count > MaxKeys) return $"props must have at most {MaxKeys} keys";
            foreach (var (key, value) in props)
            {
                if (!IsWord(key, MaxKeyLength, allowDash: false)) return $"keys must have 1 to {MaxKeyLength} of the characters A-Z a-z 0-9 _";
                if (value is null || value.Length > MaxValueLength || value.Any(char.IsControl))
                    return $"values must be texts of at most {MaxValueLength} characters without control characters";
            }
        }
        if (!DateTimeOffset.TryParseExact(item.at, TimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out at))
            return "at must be an ISO 8601 time with its offset";
        if (at < now - MaxAge || at > now + MaxAhead)
            return $"at must lie within {MaxAge.TotalDays:0} days before and {MaxAhead.TotalDays:0} day after the server's time";
        return null;
    }

    private static (string Name, IReadOnlyDictionary<string, string>? Props) Known(KnownEvents known, EventItem item)
    {
        var name = known.Name(item.name);
        if (name == KnownEvents.Other) return (name, null);
        var props = item.props;
        if (props is null || !props.TryGetValue(KnownEvents.LocationKey, out var place)) return (name, props);
        var kept = new Dictionary<string, string>(props, StringComparer.Ordinal) { [KnownEvents.LocationKey] = known.Place(place) };
        return (name, kept);
    }

    private static bool IsWord(string? text, int maxLength, bool allowDash) =>
        text is { Length: > 0 } && text.Length <= maxLength
        && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || (allowDash && c == '-'));

    // Keys in the order sent; the store keeps the object as text and never interprets it.
    private static string PropsText(IReadOnlyDictionary<string, string>? props) =>
        props is null || props.Count == 0 ? "{}" : JsonSerializer.Serialize(props, PropsJson);

    private static readonly System.Text.Json.Serialization.Metadata.JsonTypeInfo<IReadOnlyDictionary<string, string>> PropsJson =
        (System.Text.Json.Serialization.Metadata.JsonTypeInfo<IReadOnlyDictionary<string, string>>)new JsonSerializerOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
            TypeInfoResolver = Http.ServerJsonContext.Default,
        }.GetTypeInfo(typeof(IReadOnlyDictionary<string, string>));
}
