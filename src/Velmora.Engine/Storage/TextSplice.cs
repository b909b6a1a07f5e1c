namespace Velmora.Engine.Storage;

/// <summary>
/// One splice that turns a text into another: at <see cref="Start"/>, <see cref="Removed"/> UTF-16
/// units of the old text give way to <see cref="InsertedLength"/> units of the new one. It keeps what
/// both share at their start and at their end, so a text that grew at its end (an entry added to a
/// list) or changed in a few places close together (fields of a record) costs what changed. It never
/// cuts a surrogate pair: the journal stores texts as UTF-8, where half a pair cannot be written.
/// </summary>
internal readonly record struct TextSplice(int Start, int Removed, int InsertedLength)
{
    public static TextSplice Between(ReadOnlySpan<char> old, ReadOnlySpan<char> now)
    {
        int start = old.CommonPrefixLength(now);
        if (start > 0 && char.IsHighSurrogate(now[start - 1])) start--;
        int end = CommonSuffixLength(old[start..], now[start..]);
        if (end > 0 && char.IsLowSurrogate(now[^end])) end--;
        return new TextSplice(start, old.Length - start - end, now.Length - start - end);
    }

    /// <summary>Whether the splice fits a text of <paramref name="length"/> units.</summary>
    public bool Fits(int length) => Start >= 0 && Removed >= 0 && Start <= length - Removed;

    private static int CommonSuffixLength(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        // Whole blocks compared by the vectorised equality first, then the last block char by char.
        const int Block = 64;
        int shorter = Math.Min(a.Length, b.Length), n = 0;
        while (n + Block <= shorter && a[^(n + Block)..^n].SequenceEqual(b[^(n + Block)..^n])) n += Block;
        while (n < shorter && a[^(n + 1)] == b[^(n + 1)]) n++;
        return n;
    }
}
