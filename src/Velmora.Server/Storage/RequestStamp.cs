namespace Velmora.Server.Storage;

/// <summary>
/// A signed header pair as seen once: its <c>sign</c>, and when its time stamp leaves the window (Unix
/// seconds). The store accepts each pair once; a second request with it is a replay.
/// </summary>
internal sealed record RequestStamp(string Sign, long ExpiresAt);
