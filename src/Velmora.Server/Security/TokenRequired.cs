namespace Velmora.Server.Security;

/// <summary>Endpoint metadata: the request must carry a live login token.</summary>
internal sealed class TokenRequired
{
    public static TokenRequired Instance { get; } = new();
}
