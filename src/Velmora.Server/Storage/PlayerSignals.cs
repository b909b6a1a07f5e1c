namespace Velmora.Server.Storage;

/// <summary>
/// What an operator weighs before paying a player: the accounts made from the player's address on the
/// day its account was made, the credits refused for coming faster than play, and advert reports per red packet.
/// </summary>
internal sealed record PlayerSignals(int AccountsFromAddressThatDay, long PaceRefusals, decimal AdReportsPerPacket);
