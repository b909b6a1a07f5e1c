using System.Buffers;
using System.Text.Unicode;

namespace Velmora.Engine.Storage;

/// <summary>
/// Writes a text as a quoted JSON string in UTF-8: quotes, backslashes and control characters
/// escaped, everything else as it is (a lone surrogate becomes U+FFFD). The journal's values are
/// mostly JSON texts themselves, dense with quotes; runs between escapes are found by a vector
/// search and transcoded whole.
/// </summary>
internal static class JsonQuoting
{
    private static readonly SearchValues<char> sEscaped = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    public static void Write(ArrayBufferWriter<byte> output, ReadOnlySpan<char> text)
    {
        // At most three bytes a character, or six for an escape, and the quotes.
        var span = output.GetSpan(text.Length * 6 + 2);
        int n = 0;
        span[n++] = (byte)'"';
        while (!text.IsEmpty)
        {
            int stop = text.IndexOfAny(sEscaped);
            var run = stop < 0 ? text : text[..stop];
            if (!run.IsEmpty)
            {
                // A surrogate pair split between runs cannot happen: no escaped character is a surrogate.
                Utf8.FromUtf16(run, span[n..], out _, out int written, replaceInvalidSequences: true);
                n += written;
            }
            if (stop < 0) break;
            n += Escape(text[stop], span[n..]);
            text = text[(stop + 1)..];
        }
        span[n++] = (byte)'"';
        output.Advance(n);
    }

    private static int Escape(char c, Span<byte> to)
    {
        to[0] = (byte)'\\';
        char shortForm = c switch
        {
            '"' => '"',
            '\\' => '\\',
            '\n' => 'n',
            '\r' => 'r',
            '\t' => 't',
            '\b' => 'b',
            '\f' => 'f',
            _ => '\0',
        };
        if (shortForm != '\0')
        {
            to[1] = (byte)shortForm;
            return 2;
        }
        to[1] = (byte)'u';
        to[2] = (byte)'0';
        to[3] = (byte)'0';
        to[4] = (byte)"0123456789abcdef"[c >> 4];
        to[5] = (byte)"0123456789abcdef"[c & 0xF];
        return 6;
    }
}
