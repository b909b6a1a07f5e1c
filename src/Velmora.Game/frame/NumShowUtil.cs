using System.Globalization;

namespace Velmora.Game.Frame;

/// <summary>Short labels for large numbers: 1M and up in M, above 4096 in K (divisions truncate).</summary>
public static class NumShowUtil
{
    public static string handleValue(int value)
    {
        if (value >= 1048576) return (value / 1048576).ToString(CultureInfo.InvariantCulture) + "M";
        if (value > 4096) return (value / 1024).ToString(CultureInfo.InvariantCulture) + "K";
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
