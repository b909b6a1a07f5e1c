using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>
/// The answer to every request: <see cref="Code"/> 200 means success, anything else (0 when it is missing) an
/// error, and <see cref="Data"/> is the answer proper (none on most errors). Read leniently: a member the
/// answer lacks keeps its default.
/// </summary>
public class Envelope<T>
{
    [JsonPropertyName("code")]
    public int Code { get; set; }

    [JsonPropertyName("msg")]
    public string Msg { get; set; } = "";

    [JsonPropertyName("data")]
    public T? Data { get; set; }
}
