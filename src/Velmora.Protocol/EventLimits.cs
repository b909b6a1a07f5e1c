namespace Velmora.Protocol;

/// <summary>
/// The bounds of an analytics event batch. The server refuses a batch outside them whole; the game's
/// outbox keeps to them before it sends.
/// </summary>
public static class EventLimits
{
    /// <summary>The largest body of a batch (the other paths keep the server's own body limit).</summary>
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxEvents = 200;
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 64;
    public const int MaxKeys = 8;
    public const int MaxKeyLength = 32;
    public const int MaxValueLength = 128;

    /// <summary>How old an event may be: an offline week and then some.</summary>
    public static TimeSpan MaxAge { get; } = TimeSpan.FromDays(30);

    /// <summary>How far ahead of the server clock an event may lie (a device clock set a little fast, or set back since).</summary>
    public static TimeSpan MaxAhead { get; } = TimeSpan.FromDays(1);
}
