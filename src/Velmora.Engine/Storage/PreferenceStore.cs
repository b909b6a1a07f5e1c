using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;

namespace Velmora.Engine.Storage;

/// <summary>
/// The key-value preference store: integers and texts, kept on disk as one JSON object (the store
/// file) and a journal beside it (<see cref="JournalPath"/>). Every frame that changed something
/// appends one record of the changed keys to the journal (a long text as a splice of what it was),
/// which is with the system when the frame ends; the journal is forced to the disk at most once per
/// <see cref="DurableEvery"/>. At the first save after it passes <see cref="CompactAt"/>, and at
/// <see cref="Save"/>, the store file is written whole (temporary file, rename) and the journal
/// emptied (deleted at quit). Opening reads the file and replays the journal. A file that
/// cannot be read is moved aside and the store starts empty; a value of another type than integer
/// or text is dropped.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> mValues = new(StringComparer.Ordinal);
    // Keys set or deleted since the last record, and the texts among them as that record left them.
    private readonly HashSet<string> mChanged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> mBefore = new(StringComparer.Ordinal);
    // Texts spliced since the last record (and not set whole): their splices in order, what that record will carry.
    private readonly Dictionary<string, List<TextEdit>> mSpliced = new(StringComparer.Ordinal);
    // A number per key that moves at each change of its value (0: not changed in this run).
    private readonly Dictionary<string, long> mStamps = new(StringComparer.Ordinal);
    private long mLastStamp;
    private readonly string? mPath;
    private readonly TimeProvider mTime;
    private PreferenceJournal? mJournal;
    private byte[] mHeader = JournalFormat.Header([]);
    // The next write replaces the store file: a journal of an earlier run is there, or a write failed halfway.
    private bool mRewriteNext;
    private long mLastDurable;
    private ILog? mLog;
    private readonly HashSet<string> mWarnedKeys = new(StringComparer.Ordinal);
    private bool mFolderMade;
    // The store file on disk is one this store read whole or wrote.
    private bool mFileGood;
    private readonly WriteFailures mFailures;

    private static readonly JsonSerializerOptions sWriteOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private PreferenceStore(string? path, TimeProvider time)
    {
        mPath = path;
        mTime = time;
        mFailures = new WriteFailures("preferences not saved", time);
        mLastDurable = time.GetTimestamp() - (long)(DurableEvery.TotalSeconds * time.TimestampFrequency);
    }

    public static PreferenceStore InMemory() => new(null, TimeProvider.System);

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; problems are logged, never thrown. <paramref name="time"/> paces the flushes to the disk.</summary>
    public static PreferenceStore Open(string path, ILog log, TimeProvider? time = null)
    {
        var store = new PreferenceStore(path, time ?? TimeProvider.System) { mLog = log };
        store.Load(log);
        return store;
    }

    public string? Path => mPath;

    /// <summary>The journal beside the store file: <c>prefs.journal</c> beside <c>prefs.json</c>.</summary>
    public string? JournalPath => mPath == null ? null : System.IO.Path.ChangeExtension(mPath, ".journal");

    public bool IsDirty { get; private set; }

    /// <summary>
    /// Why the store file or its journal is there, intact as far as anyone can tell, but could not be read
    /// (no read permission): the game must not start over it, since its first save would replace the player's
    /// save with defaults. Null when both could be read.
    /// </summary>
    public string? Unreadable { get; private set; }

    /// <summary>The last good whole store file, kept beside it: <c>prefs.json.bak</c>.</summary>
    public string? BackupPath => mPath == null ? null : mPath + ".bak";

    /// <summary>What loading had to drop or move aside, in words; empty when the file and the journal were sound.</summary>
    public List<string> LoadProblems { get; } = new();

    /// <summary>What opening found in the journal.</summary>
    public JournalReplay Replayed { get; private set; }

    /// <summary>The longest a record waits before it is forced to the disk (what a power cut may lose).</summary>
    public static TimeSpan DurableEvery { get; } = TimeSpan.FromSeconds(1);

    /// <summary>The journal's size from which the next save writes the store file whole instead of a record.</summary>
    public static int CompactAt { get; } = 256 * 1024;

    /// <summary>The bytes of the journal this run writes (0 before its first record).</summary>
    public long JournalLength => mJournal?.Length ?? 0;

    public IEnumerable<string> Keys => mValues.Keys;

    public bool HasKey(string key) => mValues.ContainsKey(key);

    /// <summary>The integer under the key; a text that spells an integer counts as one, any other text gives the default (logged once).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!mValues.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        if (v is EditableText t) v = t.ToString();
        if (v is string s && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out i)) return i;
        WrongKind(key, "a number");
        return defaultValue;
    }

    /// <summary>The text under the key; an integer there gives the default.</summary>
    public string GetString(string key, string defaultValue = "") =>
        mValues.TryGetValue(key, out var v) ? v as string ?? (v as EditableText)?.ToString() ?? defaultValue : defaultValue;

    /// <summary>A number that moves whenever the key's value changes (0 while it has not changed in this run): a reader can keep what it made of a value until it moves.</summary>
    public long ChangeStamp(string key) => mStamps.GetValueOrDefault(key);

    private void WrongKind(string key, string wanted)
    {
        if (mLog == null || !mWarnedKeys.Add(key)) return;
        mLog.Warning($"preference \"{key}\" is not {wanted}; using its default");
    }

    public void SetInt(string key, int value)
    {
        if (mValues.TryGetValue(key, out var old) && old is int i && i == value) return;
        Changing(key, old);
        mValues[key] = value;
    }

    public void SetString(string key, string value)
    {
        if (mValues.TryGetValue(key, out var old) && (old is string s ? s == value : old is EditableText t && t.Span.SequenceEqual(value))) return;
        Changing(key, old);
        mValues[key] = value;
    }

    public void DeleteKey(string key)
    {
        if (mValues.Remove(key, out var old)) Changing(key, old);
    }

    /// <summary>
    /// Splices the text under the key: at <paramref name="start"/>, <paramref name="removed"/>
    /// characters give way to <paramref name="inserted"/>. For a long text that changes a little and
    /// often: the store edits it in place, and the journal carries the change, never the whole text.
    /// Throws when the key holds no text or the range does not fit it.
    /// </summary>
    public void SpliceString(string key, int start, int removed, ReadOnlySpan<char> inserted)
    {
        if (!mValues.TryGetValue(key, out var old) || old is not (string or EditableText)) throw new InvalidOperationException($"preference \"{key}\" holds no text to splice");
        var text = old as EditableText ?? new EditableText((string)old);
        var at = new TextSplice(start, removed, inserted.Length);
        if (!at.Fits(text.Length)) throw new ArgumentOutOfRangeException(nameof(start), $"a splice at {start} of {removed} does not fit a text of {text.Length}");
        // A splice that cuts a surrogate pair cannot go to the journal as UTF-8: the record takes the text whole.
        var now = text.Span;
        bool cuts = (start > 0 && char.IsHighSurrogate(now[start - 1])) || (start + removed < now.Length && char.IsLowSurrogate(now[start + removed]))
            || (!inserted.IsEmpty && (char.IsLowSurrogate(inserted[0]) || char.IsHighSurrogate(inserted[^1])));
        if (mChanged.Add(key))
        {
            if (!cuts) mSpliced[key] = [new TextEdit(at, inserted.ToString())];
        }
        else if (mSpliced.TryGetValue(key, out var edits))
        {
            if (cuts) mSpliced.Remove(key);
            else edits.Add(new TextEdit(at, inserted.ToString()));
        }
        // Otherwise the key was set whole earlier in this frame: the record splices what the last one left.
        text.Apply(at, inserted);
        mValues[key] = text;
        mStamps[key] = ++mLastStamp;
        IsDirty = true;
    }

    private void Changing(string key, object? old)
    {
        // The first change of a key since the last record: its text then is what the next record splices.
        if (mChanged.Add(key) && (old as string ?? (old as EditableText)?.ToString()) is { } text) mBefore[key] = text;
        mSpliced.Remove(key);
        mStamps[key] = ++mLastStamp;
        IsDirty = true;
    }

    /// <summary>
    /// Called by the frame loop every frame: a frame that changed something appends its record to the
    /// journal, so a killed process loses nothing of the frames that ended; once per
    /// <see cref="DurableEvery"/> the journal is forced to the disk, so a power cut loses at most that
    /// long of play. A save that finds the journal past <see cref="CompactAt"/> writes the store file
    /// whole instead, so the journal never holds more than that and one record.
    /// </summary>
    public void SaveFrame(ILog log)
    {
        if (!IsDirty && mJournal is not { Unsynced: true }) return;
        if (mPath == null) { Clean(); return; }
        long now = mTime.GetTimestamp();
        bool due = mTime.GetElapsedTime(mLastDurable, now) >= DurableEvery;
        try
        {
            if (mRewriteNext || (IsDirty && mJournal is { } journal && journal.Length >= CompactAt))
            {
                Rewrite(atQuit: false);
                mFailures.Succeeded(log);
                return;
            }
            if (IsDirty)
            {
                Folder();
                mJournal ??= new PreferenceJournal(JournalPath!, mHeader);
                mJournal.Append(mValues, mChanged, mBefore, mSpliced);
                Clean();
                mFailures.Succeeded(log);
            }
            if (due && mJournal is { Unsynced: true })
            {
                mJournal.FlushToDisk();
                mLastDurable = now;
            }
        }
        catch (Exception e)
        {
            Failed(e, log);
        }
    }

    /// <summary>Writes the store file whole now, forced to the disk, and deletes the journal (at quit).</summary>
    public void SaveWhole(ILog log)
    {
        if (mPath == null) { Clean(); return; }
        try
        {
            Rewrite(atQuit: true);
            mFailures.Succeeded(log);
        }
        catch (Exception e)
        {
            Failed(e, log);
        }
    }

    /// <summary>The store as the JSON text of its file.</summary>
    public string ToJson()
    {
        var obj = new JsonObject();
        foreach (var key in mValues.Keys.Order(StringComparer.Ordinal))
        {
            obj[key] = mValues[key] switch
            {
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                EditableText t => JsonValue.Create(t.ToString()),
                _ => null,
            };
        }
        return obj.ToJsonString(sWriteOptions);
    }

    private void Rewrite(bool atQuit)
    {
        Folder();
        var bytes = Encoding.UTF8.GetBytes(ToJson());
        // The file about to be replaced was read whole or written here: it becomes the copy to fall back to.
        if (mFileGood) StoreFile.KeepCopy(mPath!, BackupPath!);
        StoreFile.Replace(mPath!, bytes);
        mFileGood = true;
        // The journal's records are all in the file now. Should emptying it not reach the disk
        // before a power cut, its header names the file it continued, so it is not replayed.
        mHeader = JournalFormat.Header(bytes);
        if (atQuit || mJournal == null)
        {
            // After a quit the file alone is the store.
            mJournal?.Dispose();
            mJournal = null;
            File.Delete(JournalPath!);
        }
        else
        {
            // Emptying the open journal is cheaper than deleting it: about 2 ms for some megabytes on
            // ext4, where the deletion took 5-40 ms.
            mJournal.Restart(mHeader);
        }
        mRewriteNext = false;
        mLastDurable = mTime.GetTimestamp();
        Clean();
    }

    private void Clean()
    {
        mChanged.Clear();
        mBefore.Clear();
        mSpliced.Clear();
        IsDirty = false;
    }

    /// <summary>The store's failed writes (a full disk among them): the game tells the player while they last.</summary>
    public WriteFailures WriteFailures => mFailures;

    private void Failed(Exception e, ILog log)
    {
        // A record may be half written: the next try writes the store file whole. The folder may
        // have gone meanwhile: make it again then.
        mJournal?.Dispose();
        mJournal = null;
        mRewriteNext = true;
        IsDirty = true;
        mFolderMade = false;
        mFailures.Failed(e, log);
    }

    private void Folder()
    {
        if (mFolderMade) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(mPath!))!);
        mFolderMade = true;
    }

    private void Load(ILog log)
    {
        var path = mPath!;
        var temp = StoreFile.TemporaryOf(path);
        if (File.Exists(temp))
        {
            // A crash between writing and renaming: the old file is still whole, the temporary may not be.
            TryDelete(temp);
        }
        var (file, damaged) = LoadFile(path, log, moveAside: true);
        if (Unreadable != null) return;
        mFileGood = file != null;
        // A file gone with nothing after it (no journal): the last good copy is the save.
        if (file == null && !damaged && File.Exists(BackupPath!) && !File.Exists(JournalPath!)) damaged = true;
        if (damaged)
        {
            // The last good whole file serves; the journal continued the damaged one and is kept aside, not replayed.
            var (backup, _) = LoadFile(BackupPath!, log, moveAside: false);
            if (backup != null)
            {
                var restored = $"preferences restored from {System.IO.Path.GetFileName(BackupPath)}";
                LoadProblems.Add(restored);
                log.Warning(restored);
            }
            mRewriteNext = true;
            if (File.Exists(JournalPath!))
            {
                Replayed = new JournalReplay(0, 0, 0, true);
                log.Warning($"preference journal of the damaged file not replayed; {StoreFile.MoveAside(JournalPath!)}");
            }
            return;
        }
        mHeader = JournalFormat.Header(file ?? []);
        byte[]? journal;
        try
        {
            journal = StoreFile.ReadIfPresent(JournalPath!);
        }
        catch (UnauthorizedAccessException e) when (File.Exists(JournalPath!))
        {
            Unreadable = $"{JournalPath} cannot be read ({e.Message})";
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = $"preference journal could not be read ({e.Message}); {StoreFile.MoveAside(JournalPath!)}";
            LoadProblems.Add(problem);
            log.Warning(problem);
            mRewriteNext = true;
            return;
        }
        if (journal == null) return;
        // This run starts its own journal, after writing the store file whole.
        mRewriteNext = true;
        var name = System.IO.Path.GetFileName(JournalPath);
        if (!JournalReader.HasHeader(journal))
        {
            // A damaged first line cannot say which file the journal continues. Written after the file, it
            // is newer: its records from the first whole one on are applied. Older, it is kept aside.
            if (file != null && File.GetLastWriteTimeUtc(JournalPath!) < File.GetLastWriteTimeUtc(path))
            {
                log.Warning($"{name} has a damaged first line and is older than {System.IO.Path.GetFileName(path)}; not applied, {StoreFile.MoveAside(JournalPath!)}");
                return;
            }
            Replayed = JournalReader.ReplayAfterDamagedHead(journal, mValues, key => Dropped(key, log));
            var problem = $"preference journal damaged at its head: {Replayed.Dropped} records lost, {Replayed.Records} applied; {StoreFile.MoveAside(JournalPath!)}";
            LoadProblems.Add(problem);
            log.Warning(problem);
            return;
        }
        Replayed = JournalReader.Replay(journal, file ?? [], mValues, key => Dropped(key, log));
        if (Replayed.Dropped > 0)
        {
            var problem = $"preference journal damaged after {Replayed.Records} records: {Replayed.Dropped} later records dropped; {StoreFile.MoveAside(JournalPath!)}";
            LoadProblems.Add(problem);
            log.Warning(problem);
        }
        else if (Replayed.TornBytes > 0) log.Info($"{name}: an unfinished last record ({Replayed.TornBytes} bytes) dropped, {Replayed.Records} records applied");
        else if (Replayed.Stale && file != null && File.GetLastWriteTimeUtc(JournalPath!) > File.GetLastWriteTimeUtc(path))
        {
            // It names another file but was written after this one (the file replaced by hand?): kept aside, never deleted.
            log.Warning($"{name} continues another {System.IO.Path.GetFileName(path)} but is newer than it; not applied, {StoreFile.MoveAside(JournalPath!)}");
        }
        else if (Replayed.Stale) log.Info($"{name} continues an earlier {System.IO.Path.GetFileName(path)}; not applied");
    }

    /// <summary>
    /// Reads a store file's values: its bytes, or null when there is none; <c>Damaged</c> when it could not be
    /// made sense of (then, with <paramref name="moveAside"/>, moved aside). A file that is there but may not be
    /// read sets <see cref="Unreadable"/> and changes nothing.
    /// </summary>
    private (byte[]? Bytes, bool Damaged) LoadFile(string path, ILog log, bool moveAside)
    {
        List<(string Key, JsonElement Value)> entries;
        byte[]? file;
        try
        {
            if (Directory.Exists(path)) throw new IOException("a folder is in its place");
            file = StoreFile.ReadIfPresent(path);
            if (file == null) return (null, false);
            // Read as a text editor may have left it: a byte-order mark, bytes that are no UTF-8 (U+FFFD).
            // As a document: a key written twice (a hand edit) must not throw; the last one wins.
            var bom = Encoding.UTF8.Preamble;
            var text = Encoding.UTF8.GetString(file.AsSpan().StartsWith(bom) ? file.AsSpan(bom.Length) : file);
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            entries = document.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.Clone())).ToList();
        }
        catch (UnauthorizedAccessException e) when (File.Exists(path))
        {
            Unreadable = $"{path} cannot be read ({e.Message})";
            return (null, false);
        }
        catch (Exception e)
        {
            if (!moveAside) return (null, true);
            var problem = $"preferences could not be read ({e.Message}); {StoreFile.MoveAside(path)}, starting from defaults";
            LoadProblems.Add(problem);
            log.Warning(problem);
            return (null, true);
        }
        mValues.Clear();
        foreach (var (key, value) in entries)
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) { mValues[key] = i; continue; }
            if (value.ValueKind == JsonValueKind.String) { mValues[key] = value.GetString()!; continue; }
            Dropped(key, log);
        }
        return (file, false);
    }

    private void Dropped(string key, ILog log)
    {
        var problem = $"preference \"{key}\" dropped: not an integer or a text";
        LoadProblems.Add(problem);
        log.Warning(problem);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
