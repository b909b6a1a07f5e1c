namespace Velmora.Server.Storage;

/// <summary>A user as stored: one per device, created at the device's first login.</summary>
internal sealed record UserRecord(
    long UserId,
    string DeviceId,
    int Device,
    string Channel,
    decimal TotalMoney,
    long AdCount,
    DateTimeOffset CreateTime,
    DateTimeOffset LastLoginTime,
    DateTimeOffset LoginTime,
    string CreateVersion,
    string CurrentVersion,
    int LoginDay,
    int LoginNum);
