using Velmora.Protocol;

namespace Velmora.Server.Http;

/// <summary>A failure in the envelope shape: its code repeats the HTTP status, and it carries no data.</summary>
internal sealed class ErrorEnvelope : BaseModel<object?>
{
    public ErrorEnvelope(int code, string msg)
    {
        this.code = code;
        this.msg = msg;
    }
}
