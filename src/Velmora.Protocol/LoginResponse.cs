using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>What a login answers: a fresh token and the user record.</summary>
public sealed class LoginResponse
{
    [JsonPropertyName("token")]
    public string Token { get; set; } = "";

    [JsonPropertyName("user")]
    public UserInfo User { get; set; } = new();
}
