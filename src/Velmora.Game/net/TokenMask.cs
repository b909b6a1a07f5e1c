using System.Text.RegularExpressions;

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
