namespace Velmora.Server.Storage;

internal partial interface IGameStore
{
    /// <summary>
    /// Writes one small row through the store's own writer and ends once that commit is durable: a store
    /// that cannot write (disk full, database away or read-only) fails here as it would for a credit.
    /// </summary>
    Task ProbeWriteAsync(DateTimeOffset now, CancellationToken cancellationToken);
}
