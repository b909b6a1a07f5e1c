namespace Velmora.Engine.Storage;

/// <summary>
/// A long text edited by splices in place. It keeps room at both ends and moves the shorter side of
/// each splice, so the splices at a list's two ends (an entry added at the end, the oldest gone) cost
/// what they change, not the whole text; it is made a string only when one is asked for, and that
/// string is kept until the next splice.
/// </summary>
internal sealed class EditableText
{
    private char[] mChars;
    private int mStart;
    private string? mString;

    public EditableText(string text)
    {
        mChars = new char[text.Length * 2 + 64];
        mStart = text.Length / 2 + 32;
        text.CopyTo(mChars.AsSpan(mStart));
        Length = text.Length;
        mString = text;
    }

    public int Length { get; private set; }

    public ReadOnlySpan<char> Span => mChars.AsSpan(mStart, Length);

    public void Apply(TextSplice at, ReadOnlySpan<char> inserted)
    {
        int before = at.Start, after = Length - at.Start - at.Removed, grown = inserted.Length - at.Removed;
        if (before <= after ? mStart < grown : mStart + Length + grown > mChars.Length) Regrow(Length + Math.Max(grown, 0));
        if (before <= after)
        {
            // The part before the splice moves; the part after it stays where it is.
            mChars.AsSpan(mStart, before).CopyTo(mChars.AsSpan(mStart - grown));
            mStart -= grown;
        }
        else mChars.AsSpan(mStart + before + at.Removed, after).CopyTo(mChars.AsSpan(mStart + before + inserted.Length));
        inserted.CopyTo(mChars.AsSpan(mStart + before));
        Length += grown;
        mString = null;
    }

    private void Regrow(int length)
    {
        var chars = new char[Math.Max(mChars.Length * 2, length * 2 + 64)];
        int start = (chars.Length - Length) / 2;
        mChars.AsSpan(mStart, Length).CopyTo(chars.AsSpan(start));
        (mChars, mStart) = (chars, start);
    }

    public override string ToString() => mString ??= new string(mChars, mStart, Length);
}
