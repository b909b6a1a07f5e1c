using Velmora.Protocol;

namespace Velmora.Server.Http;

/// <summary>A failure in the envelope shape: its code repeats the HTTP status, and it carries no data.</summary>
internal sealed class ErrorEnvelope : Envelope<object?>
{
    public ErrorEnvelope(int code, string msg)
    {
        Code = code;
        Msg = msg;
    }
}
