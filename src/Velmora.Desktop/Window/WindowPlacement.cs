using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Desktop.Hosting;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Window;

/// <summary>
/// Where the window was and how large, kept in window.json in the data folder so that the next run
/// opens the same way. A missing, unreadable or absurd file means the default window.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null)
{
    public const string FileName = "window.json";

    // Smaller than a third of the default cannot show the game; larger than this is a broken file.
    public const int MinWidth = DesktopWindow.DefaultWidth / 3, MinHeight = DesktopWindow.DefaultHeight / 3;
    private const int MaxSide = 16384;

    public static WindowPlacement Default { get; } = new(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);

    /// <summary>The placement stored in <paramref name="folder"/>, or the default one.</summary>
    public static WindowPlacement Load(string? folder, ILog? log = null) => LoadSaved(folder, log) ?? Default;

    /// <summary>The placement stored in <paramref name="folder"/>, or null when there is none that can be used (a first window).</summary>
    public static WindowPlacement? LoadSaved(string? folder, ILog? log = null)
    {
        if (folder == null) return null;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var placement = Parse(File.ReadAllBytes(path));
            if (placement != null && placement.IsSane) return placement;
            log?.Warning($"{path}: not a usable window size; the default window opens");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"{path} cannot be read ({e.Message}); the default window opens");
        }
        return null;
    }

    // Read with the reader alone: the window reads this before it opens, where the serializer's
    // first call would cost the start several tens of milliseconds. Keys as written by Save.
    private static WindowPlacement? Parse(byte[] json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("not an object");
        int width = 0, height = 0;
        int? x = null, y = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            int? value = reader.TokenType switch
            {
                JsonTokenType.Null => null,
                JsonTokenType.Number when reader.TryGetInt32(out int number) => number,
                JsonTokenType.StartObject or JsonTokenType.StartArray => Skip(ref reader),
                _ => throw new JsonException($"{name} is not a whole number"),
            };
            switch (name)
            {
                case "width": width = value ?? 0; break;
                case "height": height = value ?? 0; break;
                case "x": x = value; break;
                case "y": y = value; break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object does not end");
        return new WindowPlacement(width, height, x, y);
    }

    private static int? Skip(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return null;
    }

    /// <summary>Writes the placement to <paramref name="folder"/>; a failure only costs the next run its size.</summary>
    public void Save(string? folder, ILog? log = null)
    {
        if (folder == null || !IsSane) return;
        var path = Path.Combine(folder, FileName);
        try
        {
            using var file = new FileStream(path, OwnerOnly.Options(FileMode.Create));
            JsonSerializer.Serialize(file, this, WindowPlacementJson.Default.WindowPlacement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{path} cannot be written ({e.Message})");
        }
    }

    [JsonIgnore]
    public bool IsSane => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
        && (X == null || Math.Abs(X.Value) <= MaxSide) && (Y == null || Math.Abs(Y.Value) <= MaxSide);
}

// Written ahead of time rather than through reflection.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
