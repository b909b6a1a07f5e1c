using System.Diagnostics.CodeAnalysis;

namespace Velmora.Game.Frame;

/// <summary>
/// The last record parsed from a stored text, kept while the preference store holds that very text:
/// the store hands back the string it was given, so an unchanged value is the same object. A record
/// read at every merge or delivery step is then parsed once for each time it is stored.
/// </summary>
public sealed class ParsedRecord<T> where T : class
{
    private string? mText;
    private T? mValue;

    public bool TryGet(string text, [NotNullWhen(true)] out T? value)
    {
        value = ReferenceEquals(text, mText) ? mValue : null;
        return value != null;
    }

    public void Remember(string text, T value)
    {
        mText = text;
        mValue = value;
    }
}
