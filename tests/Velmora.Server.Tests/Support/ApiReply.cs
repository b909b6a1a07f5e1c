using System.Net;
using System.Text.Json;

namespace Velmora.Server.Tests.Support;

/// <summary>An answer of the server: its HTTP status and its envelope.</summary>
internal sealed record ApiReply(HttpStatusCode HttpStatus, JsonElement Envelope)
{
    public int Status => (int)HttpStatus;

    public int Code => Envelope.GetProperty("code").GetInt32();

    public string Msg => Envelope.GetProperty("msg").GetString() ?? "";

    public JsonElement Data => Envelope.GetProperty("data");

    /// <summary>Asserts that the answer is a success and gives its data.</summary>
    public JsonElement Ok()
    {
        Assert.True(HttpStatus == HttpStatusCode.OK && Code == 200, $"expected success, got {Status} {Envelope}");
        return Data;
    }

    public static async Task<ApiReply> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        using var document = JsonDocument.Parse(text);
        return new ApiReply(response.StatusCode, document.RootElement.Clone());
    }
}
