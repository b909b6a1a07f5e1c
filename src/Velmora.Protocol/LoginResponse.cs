namespace Velmora.Protocol;

/// <summary>What a login answers: a fresh token and the user record.</summary>
public sealed class LoginResponse
{
    public string token { get; set; } = "";

    public UserInfo user { get; set; } = new();
}
