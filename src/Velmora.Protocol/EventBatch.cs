namespace Velmora.Protocol;

/// <summary>
/// A batch of the game's analytics events, oldest first (at most <see cref="EventLimits.MaxEvents"/>). The
/// game's outbox writes it around the events' stored lines itself, with <see cref="EventsMember"/>.
/// </summary>
public sealed record EventBatch(IReadOnlyList<EventItem> events)
{
    /// <summary>The JSON name of <see cref="events"/>.</summary>
    public const string EventsMember = nameof(events);
}
