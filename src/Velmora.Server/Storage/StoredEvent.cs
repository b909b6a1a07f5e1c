namespace Velmora.Server.Storage;

/// <summary>
/// An analytics event as kept: whose it is, the game's id for it, its name, its keys and values as a JSON
/// object, the time it happened (with the sender's offset) and that time's day in the server's time zone.
/// </summary>
internal sealed record StoredEvent(long UserId, string EventId, string Name, string Props, DateTimeOffset At, string Day);
