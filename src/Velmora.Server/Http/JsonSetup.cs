using System.Text.Encodings.Web;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http.Json;

namespace Velmora.Server.Http;

/// <summary>How request and answer bodies are read and written.</summary>
internal static class JsonSetup
{
    /// <summary>
    /// Strict reading: a number sent as text, a missing member, a null where a value is needed or a member
    /// given twice is a malformed request, not something to guess about.
    /// </summary>
    public static void Configure(JsonOptions options)
    {
        var json = options.SerializerOptions;
        json.NumberHandling = JsonNumberHandling.Strict;
        json.RespectNullableAnnotations = true;
        json.RespectRequiredConstructorParameters = true;
        json.AllowDuplicateProperties = false;
        json.PropertyNameCaseInsensitive = false;
        // Chinese text stays readable in answers and logs instead of \u escapes.
        json.Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);
    }
}
