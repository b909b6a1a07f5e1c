using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The install's device id, which is its account on the server: kept in its file and in the preference
/// store, and restored from whichever is intact (with a warning); with both gone, the embedded server's
/// own record of the install gives it back. Only an install with none of the three makes a new one.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>The preference-store copy of the id.</summary>
    public const string PrefsKey = "key_device_id";

    // The last login's user record (the game's "key_user") also names the id it logged in with.
    private const string UserKey = "key_user";

    /// <summary>The id: the file's, the store's or the server's; each place that lacked it is given it.</summary>
    public static string Resolve(string path, PreferenceStore? prefs, string? serverDatabase, ILog log)
    {
        var (file, fileProblem) = ReadFile(path);
        string? kept = prefs == null ? null : Valid(prefs.GetString(PrefsKey)) ?? Valid(UserRecordId(prefs.GetString(UserKey)));
        string id;
        // A file cut short still spells an id: the store's copy, made whole, is then the right one.
        if (file != null && (kept == null || file == kept || IsMade(file) || !IsMade(kept))) id = file;
        else if (kept != null)
        {
            id = kept;
            log.Warning($"the device id file {(fileProblem ?? "did not match")}; restored from the preference store");
        }
        else if (serverDatabase != null && Velmora.Server.Hosting.EmbeddedGameServer.LastDevice(serverDatabase) is { } known && Valid(known) is { } server)
        {
            id = server;
            log.Warning($"the device id file {fileProblem ?? "was missing"} and the preference store held none; restored from the embedded server's record");
        }
        else
        {
            if (fileProblem != null) log.Warning($"the device id file {fileProblem}; making a new id");
            id = Guid.NewGuid().ToString("N");
        }
        if (id != file) WriteFile(path, id, log);
        prefs?.SetString(PrefsKey, id);
        return id;
    }

    private static (string? Id, string? Problem) ReadFile(string path)
    {
        try
        {
            if (Directory.Exists(path)) return (null, "has a folder in its place");
            if (!File.Exists(path)) return (null, null);
            var id = Valid(File.ReadAllText(path).Trim());
            return id == null ? (null, "was damaged") : (id, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"could not be read ({e.Message})");
        }
    }

    private static void WriteFile(string path, string id, ILog log)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}");
            var temp = path + ".tmp";
            using (var writer = new StreamWriter(temp, System.Text.Encoding.ASCII, OwnerOnly.Options(FileMode.Create)))
                writer.Write(id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the device id could not be kept in its file ({e.Message}); the preference store keeps it");
        }
    }

    private static string? Valid(string? id) => id is { Length: > 0 and <= 64 } && id.All(char.IsAsciiLetterOrDigit) ? id : null;

    // The form every id this game makes has.
    private static bool IsMade(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);

    private static string? UserRecordId(string json)
    {
        if (json.Length == 0) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("device_id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
