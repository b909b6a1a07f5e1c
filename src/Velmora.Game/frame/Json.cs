using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Game;

/// <summary>
/// The JSON mapper of the game's records: public fields by name, in declaration order, no spaces.
/// Members missing from a text keep their defaults. The records' shapes come compiled from
/// <see cref="GameJsonContext"/>; a type not listed there is inspected at run time, to the same text.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(GameJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    // A record's shape is built, and its code compiled, at its first use; building them all on a
    // worker at the first use of the mapper (during the start-up) keeps that out of the first merges
    // and credits of play.
    static Json() => Task.Run(() =>
    {
        foreach (var type in GameJsonContext.Listed()) Options.GetTypeInfo(type);
    });

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Maps a text to a record; throws <see cref="JsonException"/> when it cannot.</summary>
    public static T FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("null");

    /// <summary>Maps a text to a record, or gives the default and logs why.</summary>
    public static T FromJsonOr<T>(string text, Func<T> fallback, string what)
    {
        try
        {
            return FromJson<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Velmora.Engine.World.Current.Log.Warning($"{what} could not be read ({e.Message}); using its default");
            return fallback();
        }
    }
}
