namespace Velmora.Server.Storage;

/// <summary>
/// What a batch of events takes from the day's ceilings of its user and of its address: its events (repeats
/// included) and its bytes, and the ceilings of each.
/// </summary>
internal sealed record EventQuota(long UserId, string Address, string Day, int Events, long Bytes,
    long MaxUserEvents, long MaxUserBytes, long MaxAddressEvents, long MaxAddressBytes)
{
    public static EventQuota Of(ServerSettings settings, long userId, string address, string day, int events, long bytes) =>
        new(userId, address, day, events, bytes, settings.MaxEventsPerDay, settings.MaxEventBytesPerDay,
            settings.MaxEventsPerAddressPerDay, settings.MaxEventBytesPerAddressPerDay);
}
