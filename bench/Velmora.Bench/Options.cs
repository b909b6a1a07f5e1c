using System.Globalization;

namespace Velmora.Bench;

internal static class Options
{
    /// <summary>The two values after <paramref name="name"/>, or null when it is not given.</summary>
    public static (string Game, string Plain)? Pair(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 2 < args.Length ? (args[i + 1], args[i + 2]) : null;
    }

    /// <summary>The value after <paramref name="name"/>, or null.</summary>
    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
