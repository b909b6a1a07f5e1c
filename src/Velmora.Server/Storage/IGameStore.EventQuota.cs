namespace Velmora.Server.Storage;

internal partial interface IGameStore
{
    /// <summary>
    /// As <see cref="AddEventsAsync"/>, in the same change taking the batch from its user's and its address's
    /// ceilings of the day: null, with nothing kept or counted, when either would pass its ceiling.
    /// </summary>
    Task<int?> AddEventsWithinAsync(IReadOnlyList<StoredEvent> events, EventQuota quota, DateTimeOffset receivedAt,
        CancellationToken cancellationToken);
}
