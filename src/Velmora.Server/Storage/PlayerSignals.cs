namespace Velmora.Server.Storage;

/// <summary>
/// What the operator weighs before paying a user's withdrawal: how many accounts the address that made this
/// one made on that day, how many of its credits waited for the pace of play, and how many adverts it
/// reported per money credit (a person's game reports the advert of nearly every packet; a forged one need not).
/// </summary>
internal sealed record PlayerSignals(int AccountsFromAddressThatDay, long PaceRefusals, decimal AdReportsPerPacket);
