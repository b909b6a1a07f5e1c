using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Velmora.Engine.Storage;

/// <summary>
/// The text of the preference journal. Its first line names the store file it continues, by length
/// and CRC-32, so a journal left beside a newer file (a crash after the file was replaced, before the
/// journal went) is known as already applied. Each later line is one frame's record,
/// <c>LENGTH CRC {"key":value,…}</c>: LENGTH is the byte count of the JSON, CRC the CRC-32 of the
/// previous line's CRC (the header's for the first record) followed by the JSON, so a record is only
/// good in its own place, after its own predecessors. A value is an integer, a text, null for a
/// deleted key, or, since version 2, <c>[START,REMOVED,"TEXT"]</c>: a splice of the key's text as the
/// record before left it (or the file, for the first), in UTF-16 units (see <see cref="TextSplice"/>),
/// so a long text that changed a little costs the change. Version 1, the same without splices, is
/// still read: a journal left by the previous version of the game is replayed after an update.
/// </summary>
internal static class JournalFormat
{
    public const int Version = 2;

    /// <summary>The first line of a journal over a store file with these bytes (none: empty).</summary>
    public static byte[] Header(ReadOnlySpan<byte> storeFile, int version = Version) =>
        Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"velmora preference journal {version} over a store file of {storeFile.Length} bytes, crc {Crc32.HashToUInt32(storeFile):x8}\n"));

    /// <summary>The chain value that the first record follows.</summary>
    public static uint Seed(ReadOnlySpan<byte> header) => Crc32.HashToUInt32(header);

    /// <summary>The CRC of a record's JSON after the record whose CRC was <paramref name="previous"/>.</summary>
    public static uint Chain(Crc32 crc, uint previous, ReadOnlySpan<byte> json)
    {
        Span<byte> link = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(link, previous);
        crc.Reset();
        crc.Append(link);
        crc.Append(json);
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>The longest prefix of a record line before its JSON: 10 digits, a space, 8 hex digits, a space.</summary>
    public const int MaxPrefix = 20;
}
