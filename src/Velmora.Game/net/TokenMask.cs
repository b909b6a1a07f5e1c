using System.Text.RegularExpressions;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Net;

/// <summary>Hides the value of every <c>token</c> member of a JSON text before it reaches a log.</summary>
public static partial class TokenMask
{
    public const string Hidden = "\"***\"";

    // A string value (escapes included) or any bare value up to the next separator.
    [GeneratedRegex("(\"token\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TokenMember();

    public static string Mask(string text) => TokenMember().Replace(text, "$1" + Hidden);
}
