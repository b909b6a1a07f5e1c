using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine;

/// <summary>
/// The key-value preference store: integers and texts, kept on disk as one JSON object.
/// Writes are crash-safe (a temporary file in the same folder, flushed, then renamed over the old
/// one), so a crash leaves either the old or the new file. A file that cannot be read is moved
/// aside and the store starts empty; a value of another type than integer or text is dropped.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> mValues = new(StringComparer.Ordinal);
    private readonly string? mPath;
    private long mLastDurable;
    private ILog? mLog;
    private readonly HashSet<string> mWarnedKeys = new(StringComparer.Ordinal);
    private bool mFolderMade;

    private static readonly JsonSerializerOptions sWriteOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private PreferenceStore(string? path) => mPath = path;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; problems are logged, never thrown.</summary>
    public static PreferenceStore Open(string path, ILog log)
    {
        var store = new PreferenceStore(path) { mLog = log };
        store.Load(log);
        return store;
    }

    public string? Path => mPath;
    public bool IsDirty { get; private set; }

    /// <summary>What loading had to drop or move aside, in words; empty when the file was sound.</summary>
    public List<string> LoadProblems { get; } = new();

    public IEnumerable<string> Keys => mValues.Keys;

    public bool HasKey(string key) => mValues.ContainsKey(key);

    /// <summary>The integer under the key; a text that spells an integer counts as one, any other text gives the default (logged once).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!mValues.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        if (v is string s && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out i)) return i;
        WrongKind(key, "a number");
        return defaultValue;
    }

    /// <summary>The text under the key; an integer there gives the default.</summary>
    public string GetString(string key, string defaultValue = "") =>
        mValues.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    private void WrongKind(string key, string wanted)
    {
        if (mLog == null || !mWarnedKeys.Add(key)) return;
        mLog.Warning($"preference \"{key}\" is not {wanted}; using its default");
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (mValues.Remove(key)) IsDirty = true;
    }

    /// <summary>
    /// Writes the store when something changed since the last write (the frame loop calls this
    /// every frame). The file is replaced whole at once, so a killed process leaves the old or the
    /// new store; it is forced to the disk at most once per <see cref="DurableEvery"/>, so that a
    /// turn costs no disk wait, while a power cut loses at most that long of play.
    /// </summary>
    public void SaveIfDirty(ILog log)
    {
        if (!IsDirty) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bool durable = System.Diagnostics.Stopwatch.GetElapsedTime(mLastDurable, now) >= DurableEvery;
        Write(log, durable);
    }

    /// <summary>Writes the store now and forces it to the disk.</summary>
    public void Save(ILog log) => Write(log, durable: true);

    /// <summary>The longest a written store waits before it is forced to the disk.</summary>
    public static TimeSpan DurableEvery { get; } = TimeSpan.FromSeconds(1);

    private void Write(ILog log, bool durable)
    {
        IsDirty = false;
        if (mPath == null) return;
        try
        {
            WriteAtomically(mPath, ToJson(), durable);
            if (durable) mLastDurable = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        catch (Exception e)
        {
            IsDirty = true;
            // The folder may have gone meanwhile: make it again on the next try.
            mFolderMade = false;
            log.Error($"preferences not saved: {e.Message}");
        }
    }

    /// <summary>The store as the JSON text it writes.</summary>
    public string ToJson()
    {
        var obj = new JsonObject();
        foreach (var key in mValues.Keys.Order(StringComparer.Ordinal))
        {
            obj[key] = mValues[key] switch
            {
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }
        return obj.ToJsonString(sWriteOptions);
    }

    private void Set(string key, object value)
    {
        if (mValues.TryGetValue(key, out var old) && old.Equals(value)) return;
        mValues[key] = value;
        IsDirty = true;
    }

    private void Load(ILog log)
    {
        var path = mPath!;
        var temp = path + ".tmp";
        if (File.Exists(temp))
        {
            // A crash between writing and renaming: the old file is still whole, the temporary may not be.
            TryDelete(temp);
        }
        if (!File.Exists(path)) return;
        List<(string Key, JsonElement Value)> entries;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            // Read as a document: a key written twice (a hand edit) must not throw; the last one wins.
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            entries = document.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.Clone())).ToList();
        }
        catch (Exception e)
        {
            var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
            string where;
            try
            {
                File.Move(path, aside, overwrite: true);
                where = $"moved aside to {System.IO.Path.GetFileName(aside)}";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                where = $"could not be moved aside ({moveError.Message})";
            }
            var problem = $"preferences could not be read ({e.Message}); {where}, starting from defaults";
            LoadProblems.Add(problem);
            log.Warning(problem);
            return;
        }
        foreach (var (key, value) in entries)
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) { mValues[key] = i; continue; }
            if (value.ValueKind == JsonValueKind.String) { mValues[key] = value.GetString()!; continue; }
            var problem = $"preference \"{key}\" dropped: not an integer or a text";
            LoadProblems.Add(problem);
            log.Warning(problem);
        }
    }

    private void WriteAtomically(string path, string text, bool durable)
    {
        if (!mFolderMade)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            mFolderMade = true;
        }
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: durable);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
