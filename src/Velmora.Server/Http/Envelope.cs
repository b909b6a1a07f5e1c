using System.Text.Json.Serialization;

namespace Velmora.Server.Http;

/// <summary>The answer to every request: the client reads <c>code</c> 200 as success and hands on <c>data</c>.</summary>
internal sealed record Envelope<T>(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("msg")] string Msg,
    [property: JsonPropertyName("data")] T Data);
