using System.Text.Json.Serialization;

namespace Velmora.Server.Http;

/// <summary>A failure in the envelope shape; its code repeats the HTTP status, and it carries no data.</summary>
internal sealed record ErrorEnvelope(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("msg")] string Msg)
{
    [JsonPropertyName("data")]
    public object? Data => null;
}
