using System.Globalization;

namespace Velmora.Server;

/// <summary>Money as the game writes it: a decimal text with a point, never a binary floating-point number.</summary>
internal static class MoneyText
{
    private const int MaxLength = 24;

    /// <summary>Formats an amount the way the client shows a balance: two decimals, e.g. "0.60".</summary>
    public static string Format(decimal amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a credit: digits with at most one decimal point and at most two decimals, from 0 to
    /// <paramref name="max"/>. Signs, exponents, spaces and group separators are refused rather than guessed at.
    /// </summary>
    public static bool TryParse(string? text, decimal max, out decimal amount, out string error)
    {
        amount = 0;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
        {
            error = "money must be a decimal text";
            return false;
        }
        if (text[0] == '-')
        {
            error = "money must not be negative";
            return false;
        }
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            error = "money must be a decimal text";
            return false;
        }
        // "0.300" keeps its scale when parsed, so a third decimal is refused even when it is zero.
        if (value.Scale > 2)
        {
            error = "money has more than two decimals";
            return false;
        }
        if (value > max)
        {
            error = "money is above the largest credit";
            return false;
        }
        amount = value;
        error = "";
        return true;
    }
}
