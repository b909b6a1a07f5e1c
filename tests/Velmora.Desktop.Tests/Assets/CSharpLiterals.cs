/*
 * Scans C# source once from left to right and yields the text inside its literals, for the font
 * check to go through. At each position Extract decides whether a comment, a string, a character
 * literal or plain code starts there, and moves i behind it. Comments must be tried before quotes,
 * or a quote inside a comment would open a literal. Text is given as it stands in the source, so
 * backslash escapes stay undecoded. Input that ends in mid-literal or mid-comment ends the scan
 * without an error.
 */
using System.Text;

namespace Velmora.Desktop.Tests.Assets;

/// <summary>The contents of the string and character literals of C# source, comments skipped.</summary>
public static class CSharpLiterals
{
    public static IEnumerable<string> Extract(string source)
    {
        int i = 0, n = source.Length;
        while (i < n)
        {
            char c = source[i];
            if (At(source, i, "//"))
            {
                i = source.IndexOf('\n', i) is var end && end < 0 ? n : end;
            }
            else if (At(source, i, "/*"))
            {
                i = source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end && end < 0 ? n : end + 2;
            }
            else if (c == '"' || (c is '$' or '@' && source.AsSpan(i, Math.Min(3, n - i)).Contains('"')))
            {
                // A quote is known to be near, so the loop over the prefix stops at the latest
                // there and cannot run off the source.
                int j = i;
                while (source[j] is '$' or '@') j++;
                bool verbatim = source.AsSpan(i, j - i).Contains('@');
                // The length of the run of quotes picks the case: one opens an ordinary or
                // verbatim literal, two are an empty one, three or more open a raw one.
                int quotes = 0;
                while (j < n && source[j] == '"') { quotes++; j++; }
                if (quotes >= 3)
                {
                    // A raw literal ends at the same run of quotes.
                    int end = source.IndexOf(new string('"', quotes), j, StringComparison.Ordinal);
                    // Without a closing run the literal takes the rest of the source; i then lands
                    // beyond n and the loop ends.
                    if (end < 0) end = n;
                    yield return source[j..end];
                    i = end + quotes;
                }
                else if (quotes == 2)
                {
                    // An empty literal yields nothing, not an empty string.
                    i = j;
                }
                else
                {
                    var literal = new StringBuilder();
                    while (j < n)
                    {
                        // The backslash and the character after it are taken together, so an
                        // escaped quote does not end the literal. Math.Min covers a backslash that
                        // is the source's last character.
                        if (source[j] == '\\' && !verbatim) { literal.Append(source, j, Math.Min(2, n - j)); j += 2; continue; }
                        if (source[j] == '"')
                        {
                            // In a verbatim literal a doubled quote stands for one: a""b yields
                            // a"b.
                            if (verbatim && At(source, j, "\"\"")) { literal.Append('"'); j += 2; continue; }
                            break;
                        }
                        // An ordinary literal cannot span lines, so a missing closing quote costs
                        // the rest of its line and not the rest of the file.
                        if (source[j] == '\n' && !verbatim) break;
                        literal.Append(source[j++]);
                    }
                    yield return literal.ToString();
                    i = j + 1;
                }
            }
            else if (c == '\'')
            {
                int j = i + 1;
                while (j < n && source[j] != '\'' && source[j] != '\n') j += source[j] == '\\' ? 2 : 1;
                // A step over an escape can take j one beyond the end, hence the Math.Min.
                yield return source[(i + 1)..Math.Min(j, n)];
                i = j + 1;
            }
            else
            {
                i++;
            }
        }
    }

    private static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;
}
