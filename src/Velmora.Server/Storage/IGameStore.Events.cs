namespace Velmora.Server.Storage;

internal partial interface IGameStore
{
    /// <summary>
    /// Keeps a batch of one user's analytics events, all or none; an event whose id the user has sent before
    /// is kept once. Gives how many of them were new.
    /// </summary>
    Task<int> AddEventsAsync(IReadOnlyList<StoredEvent> events, DateTimeOffset receivedAt, CancellationToken cancellationToken);

    /// <summary>Deletes the events of days before <paramref name="firstKeptDay"/> ('yyyy-MM-dd'); gives how many went.</summary>
    Task<long> DeleteEventsBeforeAsync(string firstKeptDay, CancellationToken cancellationToken);
}
