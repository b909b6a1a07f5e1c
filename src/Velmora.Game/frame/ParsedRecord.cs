using System.Diagnostics.CodeAnalysis;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
