/*
 * Holds a colour as four bytes and converts it to and from hex text, where only reading handles
 * alpha.
 */
using System.Globalization;

namespace Velmora.Engine.UI;

/// <summary>An RGBA colour of 8 bits a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Reads "#rrggbb", "#rrggbbaa" or "#aarrggbb" when <paramref name="alphaFirst"/>.</summary>
    public static Color FromHex(string hex, bool alphaFirst = false)
    {
        var h = hex.TrimStart('#');
        uint v = uint.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // For "#ff8000" v is 0xff8000: shifting by 16, 8 and 0 and keeping the low byte gives 255,
        // 128 and 0, with alpha left at 255.
        return h.Length switch
        {
            6 => new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v),
            8 when alphaFirst => new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)(v >> 24)),
            8 => new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v),
            _ => throw new FormatException($"Not a colour: {hex}"),
        };
    }

    public Color WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// Drops alpha, so reading the text back gives an opaque colour.
    /// </summary>
    public string ToHex() => $"#{R:x2}{G:x2}{B:x2}";
}
