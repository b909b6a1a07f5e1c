using System.Globalization;
using System.IO.Hashing;
using System.Text.Json;

namespace Velmora.Engine.Storage;

/// <summary>Replays a preference journal's records, in order, up to the first one that is unfinished or fails its check.</summary>
internal static class JournalReader
{
    // Marks a key of a record whose value is no integer, text or splice: dropped, the rest of the record applies.
    private static readonly object sNotAValue = new();

    /// <summary>
    /// Applies to <paramref name="values"/> (the store file's) the records of <paramref name="journal"/>
    /// that continue the store file <paramref name="storeFile"/>, each record whole or not at all;
    /// <paramref name="dropped"/> hears of each key whose value was no integer or text.
    /// </summary>
    public static JournalReplay Replay(ReadOnlySpan<byte> journal, ReadOnlySpan<byte> storeFile, Dictionary<string, object> values, Action<string> dropped)
    {
        if (journal.IsEmpty) return default;
        int firstEnd = journal.IndexOf((byte)'\n');
        if (firstEnd < 0) return new JournalReplay(0, journal.Length, 0, false);
        var header = journal[..(firstEnd + 1)];
        if (!header.SequenceEqual(JournalFormat.Header(storeFile)) && !header.SequenceEqual(JournalFormat.Header(storeFile, version: 1)))
            return new JournalReplay(0, 0, 0, true);

        // Spliced texts are edited in place and made strings once at the end: a long text spliced in
        // every record would otherwise be copied whole into a new string by each.
        var texts = new Dictionary<string, EditableText>(StringComparer.Ordinal);
        var replay = Records(journal[(firstEnd + 1)..], JournalFormat.Seed(header[..^1]), values, texts, dropped);
        foreach (var (key, text) in texts) values[key] = text.ToString();
        return replay;
    }

    /// <summary>Whether the journal's first line is a header (or the journal is a first write cut short, with no whole line).</summary>
    public static bool HasHeader(ReadOnlySpan<byte> journal)
    {
        int end = journal.IndexOf((byte)'\n');
        if (end < 0) return true;
        var line = System.Text.Encoding.ASCII.GetString(journal[..end]);
        return System.Text.RegularExpressions.Regex.IsMatch(line, "^velmora preference journal [0-9]+ over a store file of [0-9]+ bytes, crc [0-9a-f]{8}$");
    }

    /// <summary>
    /// For a journal whose first line is damaged: the records from the first one that follows a whole
    /// record (its CRC chained to the one written before it) on, applied in order as <see cref="Replay"/>
    /// does. Records before it are lost (they cannot be checked), and so is each splice of a text that no
    /// record after the damage set whole (the lost records may have changed that text).
    /// </summary>
    public static JournalReplay ReplayAfterDamagedHead(ReadOnlySpan<byte> journal, Dictionary<string, object> values, Action<string> dropped)
    {
        var crc = new Crc32();
        var scratch = new List<(string Key, object? Value)>();
        int lines = journal.Count((byte)'\n');
        var rest = journal;
        // Line by line: the first line whose prefix reads and whose successor chains to it.
        for (int lost = 0; ; lost++)
        {
            int end = rest.IndexOf((byte)'\n');
            if (end < 0) return new JournalReplay(0, rest.Length, Math.Max(0, lines - 1), false);
            var next = rest[(end + 1)..];
            int nextEnd = next.IndexOf((byte)'\n');
            if (nextEnd < 0) return new JournalReplay(0, next.Length, Math.Max(0, lines - 1), false);
            if (StatedCrc(rest[..end]) is { } stated)
            {
                uint last = stated;
                scratch.Clear();
                if (TryRead(next[..nextEnd], crc, ref last, scratch))
                {
                    var texts = new Dictionary<string, EditableText>(StringComparer.Ordinal);
                    var replay = Records(next, stated, values, texts, dropped, afterGap: true);
                    foreach (var (key, text) in texts) values[key] = text.ToString();
                    // The damaged first line and the lines up to the one the chain starts from.
                    return replay with { Dropped = replay.Dropped + lost };
                }
            }
            rest = next;
        }
    }

    // The CRC a record line states in its prefix, if the prefix reads.
    private static uint? StatedCrc(ReadOnlySpan<byte> line)
    {
        int space = line.IndexOf((byte)' ');
        if (space < 1 || !int.TryParse(line[..space], NumberStyles.None, CultureInfo.InvariantCulture, out int length)) return null;
        line = line[(space + 1)..];
        if (line.Length < 10 || line[8] != (byte)' ' || line.Length - 9 != length
            || !uint.TryParse(line[..8], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint stated)) return null;
        return stated;
    }

    private static JournalReplay Records(ReadOnlySpan<byte> rest, uint last, Dictionary<string, object> values, Dictionary<string, EditableText> texts, Action<string> dropped, bool afterGap = false)
    {
        // After lost records, a splice applies only to a text set whole since.
        var whole = afterGap ? new HashSet<string>(StringComparer.Ordinal) : null;
        var crc = new Crc32();
        var changes = new List<(string Key, object? Value)>();
        int records = 0;
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOf((byte)'\n');
            if (end < 0) return new JournalReplay(records, rest.Length, 0, false);
            changes.Clear();
            if (!TryRead(rest[..end], crc, ref last, changes) || (whole == null && !Fit(changes, values, texts)))
                return new JournalReplay(records, 0, rest.Count((byte)'\n'), false);
            foreach (var (key, value) in changes)
            {
                if (value == sNotAValue)
                {
                    dropped(key);
                    continue;
                }
                if (value is TextEdit[] && whole != null && !whole.Contains(key)) continue;
                whole?.Add(key);
                if (value is TextEdit[] edits)
                {
                    if (!texts.TryGetValue(key, out var text)) texts[key] = text = new EditableText((string)values[key]);
                    foreach (var edit in edits) text.Apply(edit.At, edit.Inserted);
                    continue;
                }
                texts.Remove(key);
                if (value == null) values.Remove(key);
                else values[key] = value;
            }
            records++;
            rest = rest[(end + 1)..];
        }
        return new JournalReplay(records, 0, 0, false);
    }

    private static bool TryRead(ReadOnlySpan<byte> line, Crc32 crc, ref uint last, List<(string Key, object? Value)> changes)
    {
        int space = line.IndexOf((byte)' ');
        if (space < 1 || !int.TryParse(line[..space], NumberStyles.None, CultureInfo.InvariantCulture, out int length)) return false;
        line = line[(space + 1)..];
        if (line.Length < 10 || line[8] != (byte)' '
            || !uint.TryParse(line[..8], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint expected)) return false;
        var json = line[9..];
        if (json.Length != length || JournalFormat.Chain(crc, last, json) != expected) return false;
        try
        {
            Read(json, changes);
        }
        catch (JsonException)
        {
            return false;
        }
        last = expected;
        return true;
    }

    private static void Read(ReadOnlySpan<byte> json, List<(string Key, object? Value)> changes)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a record is not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.Null: changes.Add((key, null)); break;
                case JsonTokenType.String: changes.Add((key, reader.GetString()!)); break;
                case JsonTokenType.Number when reader.TryGetInt32(out int i): changes.Add((key, i)); break;
                case JsonTokenType.StartArray: changes.Add((key, ReadEdits(ref reader))); break;
                default: reader.Skip(); changes.Add((key, sNotAValue)); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("a record does not end");
    }

    // At an array's start: one splice [START,REMOVED,"TEXT"], or a list of them applied in order.
    private static TextEdit[] ReadEdits(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("a splice does not end");
        if (reader.TokenType != JsonTokenType.StartArray) return [ReadSplice(ref reader)];
        var edits = new List<TextEdit>();
        while (reader.TokenType == JsonTokenType.StartArray)
        {
            reader.Read();
            edits.Add(ReadSplice(ref reader));
            if (!reader.Read()) throw new JsonException("a list of splices does not end");
        }
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a list of splices does not end");
        return [.. edits];
    }

    // From START to the splice's end.
    private static TextEdit ReadSplice(ref Utf8JsonReader reader)
    {
        int start = 0;
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out start) || !NextInt(ref reader, out int removed)
            || !reader.Read() || reader.TokenType != JsonTokenType.String) throw new JsonException("a splice is not [start, removed, text]");
        var inserted = reader.GetString()!;
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a splice does not end");
        return new TextEdit(new TextSplice(start, removed, inserted.Length), inserted);
    }

    private static bool NextInt(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    /// <summary>
    /// Whether every splice of a record fits the text it splices. The chain of CRCs puts each record
    /// after its own predecessors, so one cannot miss; a record that still would (or names a key
    /// twice) is read as damaged rather than applied to the wrong text.
    /// </summary>
    private static bool Fit(List<(string Key, object? Value)> changes, Dictionary<string, object> values, Dictionary<string, EditableText> texts)
    {
        for (int i = 0; i < changes.Count; i++)
        {
            var (key, value) = changes[i];
            for (int j = 0; j < i; j++)
                if (changes[j].Key == key) return false;
            if (value is not TextEdit[] edits) continue;
            int length = texts.TryGetValue(key, out var text) ? text.Length
                : values.TryGetValue(key, out var old) && old is string s ? s.Length : -1;
            foreach (var edit in edits)
            {
                if (length < 0 || !edit.At.Fits(length)) return false;
                length += edit.Inserted.Length - edit.At.Removed;
            }
        }
        return true;
    }
}
