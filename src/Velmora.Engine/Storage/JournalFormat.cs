using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// The text of the preference journal. Its first line names the store file it continues, by length
/// and CRC-32, so a journal left beside a newer file (a crash after the file was replaced, before the
/// journal went) is known as already applied. Each later line is one frame's record,
/// <c>LENGTH CRC {"key":value,…}</c>: LENGTH is the byte count of the JSON, CRC the CRC-32 of the
/// previous line's CRC (the header's for the first record) followed by the JSON, so a record is only
/// good in its own place, after its own predecessors. A value of null marks a deleted key.
/// </summary>
internal static class JournalFormat
{
    /// <summary>The first line of a journal over a store file with these bytes (none: empty).</summary>
    public static byte[] Header(ReadOnlySpan<byte> storeFile) =>
        Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"velmora preference journal 1 over a store file of {storeFile.Length} bytes, crc {Crc32.HashToUInt32(storeFile):x8}\n"));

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
