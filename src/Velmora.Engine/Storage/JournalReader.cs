using System.Globalization;
using System.IO.Hashing;
using System.Text.Json;

namespace Velmora.Engine;

/// <summary>Replays a preference journal's records, in order, up to the first one that is unfinished or fails its check.</summary>
internal static class JournalReader
{
    /// <summary>One key of a record: its value (int or string), or null when the key was deleted.</summary>
    public readonly record struct Change(string Key, object? Value, bool Valid);

    /// <summary>
    /// Applies the records of <paramref name="journal"/> that follow <paramref name="header"/>, passing
    /// each record's changes to <paramref name="apply"/> once the whole record has been read.
    /// </summary>
    public static JournalReplay Replay(ReadOnlySpan<byte> journal, byte[] header, Action<List<Change>> apply)
    {
        if (journal.IsEmpty) return default;
        int firstEnd = journal.IndexOf((byte)'\n');
        if (firstEnd < 0) return new JournalReplay(0, journal.Length, 0, false);
        if (!journal[..(firstEnd + 1)].SequenceEqual(header)) return new JournalReplay(0, 0, 0, true);

        var crc = new Crc32();
        uint last = JournalFormat.Seed(header.AsSpan(0, header.Length - 1));
        var changes = new List<Change>();
        int records = 0;
        var rest = journal[(firstEnd + 1)..];
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOf((byte)'\n');
            if (end < 0) return new JournalReplay(records, rest.Length, 0, false);
            changes.Clear();
            if (!TryRead(rest[..end], crc, ref last, changes))
                return new JournalReplay(records, 0, rest.Count((byte)'\n'), false);
            apply(changes);
            records++;
            rest = rest[(end + 1)..];
        }
        return new JournalReplay(records, 0, 0, false);
    }

    private static bool TryRead(ReadOnlySpan<byte> line, Crc32 crc, ref uint last, List<Change> changes)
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

    private static void Read(ReadOnlySpan<byte> json, List<Change> changes)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a record is not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.Null: changes.Add(new Change(key, null, true)); break;
                case JsonTokenType.String: changes.Add(new Change(key, reader.GetString()!, true)); break;
                case JsonTokenType.Number when reader.TryGetInt32(out int i): changes.Add(new Change(key, i, true)); break;
                default: reader.Skip(); changes.Add(new Change(key, null, false)); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("a record does not end");
    }
}
