namespace Velmora.Server.Security;

/// <summary>Endpoint metadata: the request must carry this game's signed headers.</summary>
internal sealed class SignedHeadersRequired
{
    public static SignedHeadersRequired Instance { get; } = new();
}
