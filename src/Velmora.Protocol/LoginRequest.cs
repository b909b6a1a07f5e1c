namespace Velmora.Protocol;

/// <summary>The login body: the install's device id, and the device kind (1 for every client so far).</summary>
public sealed record LoginRequest(
    string device_id,
    int device);
