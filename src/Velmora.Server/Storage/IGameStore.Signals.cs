namespace Velmora.Server.Storage;

internal partial interface IGameStore
{
    /// <summary>The signals an operator reviews beside a player's withdrawal request.</summary>
    Task<PlayerSignals> SignalsAsync(long userId, CancellationToken cancellationToken);
}
