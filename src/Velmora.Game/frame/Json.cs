using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Game.Frame;

/// <summary>
/// The JSON mapper of the game's records: public fields (the protocol records': properties) by name, in declaration order, no spaces.
/// Members missing from a text keep their defaults. The records' shapes come compiled from
/// <see cref="GameJsonContext"/>, in every build alike: nothing is inspected at run time, so the native
/// build maps exactly what `dotnet run` maps, and a type not listed there fails with NotSupportedException.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = GameJsonContext.Default,
    };

    // A record's shape is built, and its code compiled, at its first use; building them all on a
    // worker at the first use of the mapper (during the start-up) keeps that out of the first merges
    // and credits of play.
    static Json() => Task.Run(() =>
    {
        foreach (var type in GameJsonContext.Listed()) Options.GetTypeInfo(type);
    });

    /// <summary>The compiled shape of a listed record type.</summary>
    public static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Info<T>());

    /// <summary>Maps a text to a record; throws <see cref="JsonException"/> when it cannot.</summary>
    public static T FromJson<T>(string text) => JsonSerializer.Deserialize(text, Info<T>()) ?? throw new JsonException("null");

    /// <summary>Maps a text to a record, or gives the default and logs why.</summary>
    public static T FromJsonOr<T>(string text, Func<T> fallback, string what)
    {
        try
        {
            return FromJson<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Velmora.Engine.Core.World.Current.Log.Warning($"{what} could not be read ({e.Message}); using its default");
            return fallback();
        }
    }
}
