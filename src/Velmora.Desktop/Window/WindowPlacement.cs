using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Desktop;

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

    private static readonly JsonSerializerOptions sJson = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    public static WindowPlacement Default { get; } = new(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);

    /// <summary>The placement stored in <paramref name="folder"/>, or the default one.</summary>
    public static WindowPlacement Load(string? folder, ILog? log = null)
    {
        if (folder == null) return Default;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return Default;
        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), sJson);
            if (placement != null && placement.IsSane) return placement;
            log?.Warning($"{path}: not a usable window size; the default window opens");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"{path} cannot be read ({e.Message}); the default window opens");
        }
        return Default;
    }

    /// <summary>Writes the placement to <paramref name="folder"/>; a failure only costs the next run its size.</summary>
    public void Save(string? folder, ILog? log = null)
    {
        if (folder == null || !IsSane) return;
        var path = Path.Combine(folder, FileName);
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(this, sJson));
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
