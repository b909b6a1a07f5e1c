namespace Velmora.Server.Storage;

internal partial interface IGameStore
{
    /// <summary>The signals of a user for the review of its withdrawals (zeros for a user the store does not know).</summary>
    Task<PlayerSignals> SignalsAsync(long userId, CancellationToken cancellationToken);
}
