using System.Buffers;
using System.Globalization;
using System.IO.Hashing;
using System.Text.Json;

namespace Velmora.Engine.Storage;

/// <summary>
/// The journal being written beside the store file: one record per frame that changed something
/// (a long text as a splice of what it was, see <see cref="TextSplice"/>), appended by one write call
/// on a handle kept open, so the record is with the system (and survives a killed process) when the
/// frame ends. <see cref="FlushToDisk"/> forces it to the disk. Emptied each time the store file is
/// written whole (see <see cref="JournalFormat"/>).
/// </summary>
internal sealed class PreferenceJournal : IDisposable
{
    private readonly FileStream mStream;
    private readonly string mFolder;
    private readonly Crc32 mCrc = new();
    private readonly ArrayBufferWriter<byte> mJson = new(4096);
    private readonly ArrayBufferWriter<byte> mQuoted = new(4096);
    private readonly Utf8JsonWriter mWriter;
    private byte[]? mHeader;
    private byte[] mLine = new byte[4096];
    private uint mLast;
    private bool mEntryUnsynced = true;

    // About what a splice's brackets and numbers add: a shorter text goes whole.
    private const int SpliceCost = 16;

    private static readonly JsonWriterOptions sOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>Starts a journal at <paramref name="path"/> over the store file whose header is given (written with the first record).</summary>
    public PreferenceJournal(string path, byte[] header)
    {
        mStream = new FileStream(path, StoreFile.OwnerOnly(FileMode.Create, bufferSize: 0));
        mFolder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        mHeader = header;
        mLast = JournalFormat.Seed(header.AsSpan(0, header.Length - 1));
        mWriter = new Utf8JsonWriter(mJson, sOptions);
    }

    /// <summary>Bytes written so far.</summary>
    public long Length { get; private set; }

    /// <summary>Whether records were written since the journal was last forced to the disk.</summary>
    public bool Unsynced { get; private set; }

    /// <summary>
    /// Appends one record: the current values of <paramref name="changed"/>, null for those no longer
    /// there. A text goes as splices when that is shorter: <paramref name="spliced"/>'s for a text
    /// edited in place, or one of what the last record (or the file) left, <paramref name="before"/>,
    /// for one set whole.
    /// </summary>
    public void Append(Dictionary<string, object> values, HashSet<string> changed, Dictionary<string, string> before, Dictionary<string, List<TextEdit>> spliced)
    {
        mJson.ResetWrittenCount();
        mWriter.Reset(mJson);
        mWriter.WriteStartObject();
        foreach (var key in changed)
        {
            if (!values.TryGetValue(key, out var value)) mWriter.WriteNull(key);
            else if (value is int i) mWriter.WriteNumber(key, i);
            else
            {
                var text = value is EditableText edited ? edited.Span : ((string)value).AsSpan();
                mWriter.WritePropertyName(key);
                if (spliced.TryGetValue(key, out var edits) && Shorter(edits, text.Length))
                {
                    // One splice as [START,REMOVED,"TEXT"], several as a list of them, applied in order.
                    if (edits.Count > 1) mWriter.WriteStartArray();
                    foreach (var edit in edits) WriteSplice(edit.At, edit.Inserted);
                    if (edits.Count > 1) mWriter.WriteEndArray();
                }
                else if (edits == null && before.TryGetValue(key, out var old) && TextSplice.Between(old, text) is var splice
                    && splice.InsertedLength + SpliceCost < text.Length)
                {
                    WriteSplice(splice, text.Slice(splice.Start, splice.InsertedLength));
                }
                else
                {
                    mQuoted.ResetWrittenCount();
                    JsonQuoting.Write(mQuoted, text);
                    mWriter.WriteRawValue(mQuoted.WrittenSpan, skipInputValidation: true);
                }
            }
        }
        mWriter.WriteEndObject();
        mWriter.Flush();
        var json = mJson.WrittenSpan;

        int header = mHeader?.Length ?? 0;
        int need = header + JournalFormat.MaxPrefix + json.Length + 1;
        if (mLine.Length < need) mLine = new byte[Math.Max(need, mLine.Length * 2)];
        var line = mLine.AsSpan();
        mHeader?.CopyTo(line);
        int n = header;
        uint crc = JournalFormat.Chain(mCrc, mLast, json);
        json.Length.TryFormat(line[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        line[n++] = (byte)' ';
        crc.TryFormat(line[n..], out w, "x8", CultureInfo.InvariantCulture);
        n += w;
        line[n++] = (byte)' ';
        json.CopyTo(line[n..]);
        n += json.Length;
        line[n++] = (byte)'\n';

        mStream.Write(mLine, 0, n);
        mHeader = null;
        mLast = crc;
        Length += n;
        Unsynced = true;
    }

    // Whether splices inserting these texts are shorter than a text of this length written whole.
    private static bool Shorter(List<TextEdit> edits, int length)
    {
        long cost = 0;
        foreach (var edit in edits) cost += edit.Inserted.Length + SpliceCost;
        return cost < length;
    }

    private void WriteSplice(TextSplice at, ReadOnlySpan<char> inserted)
    {
        mWriter.WriteStartArray();
        mWriter.WriteNumberValue(at.Start);
        mWriter.WriteNumberValue(at.Removed);
        mQuoted.ResetWrittenCount();
        JsonQuoting.Write(mQuoted, inserted);
        mWriter.WriteRawValue(mQuoted.WrittenSpan, skipInputValidation: true);
        mWriter.WriteEndArray();
    }

    /// <summary>Empties the journal to continue the store file whose header is given.</summary>
    public void Restart(byte[] header)
    {
        mStream.SetLength(0);
        mHeader = header;
        mLast = JournalFormat.Seed(header.AsSpan(0, header.Length - 1));
        Length = 0;
        Unsynced = false;
    }

    /// <summary>Forces what was written to the disk, and, the first time, the journal's entry in its folder.</summary>
    public void FlushToDisk()
    {
        mStream.Flush(flushToDisk: true);
        if (mEntryUnsynced) FolderSync.Sync(mFolder);
        mEntryUnsynced = false;
        Unsynced = false;
    }

    public void Dispose()
    {
        mWriter.Dispose();
        mStream.Dispose();
    }
}
