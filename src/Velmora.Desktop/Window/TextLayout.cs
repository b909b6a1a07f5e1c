using System.Text;

namespace Velmora.Desktop.Window;

/// <summary>
/// Breaks a text into lines: at every '\n', and with wrapping on, wherever the next piece would
/// pass the width. Chinese breaks between any two characters, other scripts between words; a
/// word wider than the line breaks between letters. Closing punctuation stays with what precedes
/// it (it may reach past the width rather than start a line) and opening brackets with what follows
/// them (they go down to the next line with it rather than end a line).
/// </summary>
public static class TextLayout
{
    private const string NoLineStart = "，。！？、；：）》」』】”’…%％,.!?;:)]}";
    private const string NoLineEnd = "《「『【“‘（([{";

    /// <param name="advance">The width of one character at the size being laid out.</param>
    public static List<string> Lines(string text, bool wrap, float maxWidth, Func<Rune, float> advance)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0) lines.Add(paragraph);
            else Wrap(paragraph, maxWidth, advance, lines);
        }
        return lines;
    }

    /// <summary>The width of a line: the sum of its characters' advances.</summary>
    public static float Width(string line, Func<Rune, float> advance)
    {
        float w = 0;
        foreach (var r in line.EnumerateRunes()) w += advance(r);
        return w;
    }

    private static void Wrap(string paragraph, float maxWidth, Func<Rune, float> advance, List<string> lines)
    {
        var line = new StringBuilder();
        float width = 0;
        foreach (var piece in Pieces(paragraph))
        {
            float w = Width(piece, advance);
            bool isSpace = piece.Length > 0 && char.IsWhiteSpace(piece[0]);
            if (width + w > maxWidth && line.Length > 0 && !isSpace && !NoLineStart.Contains(piece[0]))
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                width = 0;
            }
            if (line.Length == 0 && isSpace) continue;
            if (w > maxWidth && !isSpace && piece.Length > 1)
            {
                // A word longer than the whole line: break it between letters.
                foreach (var r in piece.EnumerateRunes())
                {
                    float rw = advance(r);
                    if (width + rw > maxWidth && line.Length > 0)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                        width = 0;
                    }
                    line.Append(r.ToString());
                    width += rw;
                }
                continue;
            }
            line.Append(piece);
            width += w;
        }
        lines.Add(line.ToString().TrimEnd());
    }

    /// <summary>
    /// Unbreakable pieces: a run of letters and digits of a spaced script, one space, or one other
    /// character; opening brackets join the piece after them.
    /// </summary>
    private static List<string> Pieces(string text)
    {
        var pieces = new List<string>();
        string opening = "";
        foreach (var raw in RawPieces(text))
        {
            if (raw.Length == 1 && NoLineEnd.Contains(raw[0]))
            {
                opening += raw;
                continue;
            }
            pieces.Add(opening + raw);
            opening = "";
        }
        if (opening.Length > 0) pieces.Add(opening);
        return pieces;
    }

    private static IEnumerable<string> RawPieces(string text)
    {
        var word = new StringBuilder();
        foreach (var r in text.EnumerateRunes())
        {
            if (IsWordRune(r))
            {
                word.Append(r.ToString());
                continue;
            }
            if (word.Length > 0)
            {
                yield return word.ToString();
                word.Clear();
            }
            yield return r.ToString();
        }
        if (word.Length > 0) yield return word.ToString();
    }

    // Latin-like letters, digits and joining marks keep together; CJK characters stand alone.
    private static bool IsWordRune(Rune r) =>
        r.Value < 0x2E80 && !Rune.IsWhiteSpace(r) && (Rune.IsLetterOrDigit(r) || r.Value is '\'' or '-' or '_' or '.' or ',' or '%');
}
