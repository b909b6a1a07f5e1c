using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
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
    public static void Configure(JsonOptions options) => Apply(options.SerializerOptions);

    // Before the shapes below: static initialisers run in the order they are written.
    private static readonly JsonSerializerOptions sOptions = Made();

    /// <summary>The error envelope's shape under these options, for answers made outside the endpoints.</summary>
    public static JsonTypeInfo<ErrorEnvelope> ErrorEnvelope { get; } = ShapeOf<ErrorEnvelope>();

    /// <summary>A body's shape under these options, from the compiled metadata (<see cref="ServerJsonContext"/>).</summary>
    public static JsonTypeInfo<T> ShapeOf<T>() => (JsonTypeInfo<T>)sOptions.GetTypeInfo(typeof(T));

    private static JsonSerializerOptions Made()
    {
        var json = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        Apply(json);
        json.MakeReadOnly();
        return json;
    }

    private static void Apply(JsonSerializerOptions json)
    {
        json.TypeInfoResolverChain.Insert(0, ServerJsonContext.Default);
        json.NumberHandling = JsonNumberHandling.Strict;
        json.RespectNullableAnnotations = true;
        json.RespectRequiredConstructorParameters = true;
        json.AllowDuplicateProperties = false;
        json.PropertyNameCaseInsensitive = false;
        // Chinese text stays readable in answers and logs instead of \u escapes.
        json.Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);
    }
}
