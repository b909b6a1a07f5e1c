using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Login;

/// <summary>The login body: the install's device id, and the device kind (1 for every client so far).</summary>
internal sealed record LoginRequest(
    [property: JsonPropertyName("device_id")] string DeviceId,
    [property: JsonPropertyName("device")] int Device)
{
    public const int MaxDeviceIdLength = 128;

    /// <summary>Null for a usable body, the reason otherwise. Any printable id is an ordinary id.</summary>
    public string? Problem() =>
        DeviceId.Length is 0 or > MaxDeviceIdLength ? $"device_id must have 1 to {MaxDeviceIdLength} characters"
        : DeviceId.Any(char.IsControl) ? "device_id must not contain control characters"
        : null;
}
