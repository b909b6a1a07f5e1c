using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Login;

/// <summary>What a login answers: a fresh token and the user record.</summary>
internal sealed record LoginData(
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("user")] UserInfo User);
