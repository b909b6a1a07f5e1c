using Velmora.Protocol;

namespace Velmora.Game.Net;

/// <summary>
/// How much the <see cref="EventOutbox"/> keeps and how it paces its batches. The batch bounds are the
/// protocol's (<see cref="EventLimits"/>: a batch of more, or of larger events, is refused whole), with
/// room to spare in bytes.
/// </summary>
public sealed record EventOutboxLimits
{
    /// <summary>
    /// Events that may wait. An hour of play a day makes a few hundred; a week offline with long sessions
    /// stays well under this (about 1.5 MB on disk).
    /// </summary>
    public int MaxWaiting { get; init; } = 10_000;

    /// <summary>How many of the oldest go at once when the outbox is full, so that a full outbox logs and rewrites seldom.</summary>
    public int DropChunk { get; init; } = 1_000;

    public int BatchEvents { get; init; } = EventLimits.MaxEvents;

    /// <summary>The body of a batch stays under this, a margin below <see cref="EventLimits.MaxBodyBytes"/>.</summary>
    public int BatchBytes { get; init; } = EventLimits.MaxBodyBytes - 5_536;

    /// <summary>The wait before the first batch of a run (the login comes first).</summary>
    public double FirstWaitSeconds { get; init; } = 10;

    /// <summary>
    /// The wait between batches in play: two requests a minute at most, a small share of what the server
    /// allows a device, so that events never hold back a credit.
    /// </summary>
    public double IntervalSeconds { get; init; } = 30;

    /// <summary>
    /// The wait after a full batch when more wait (a backlog after a time offline): 12 requests a minute,
    /// so that a backlog of credits made offline at the same time keeps most of the device's allowance.
    /// </summary>
    public double BacklogSeconds { get; init; } = 5;

    /// <summary>The longest wait after failures, which double the interval each time.</summary>
    public double MaxBackoffSeconds { get; init; } = 600;
}
