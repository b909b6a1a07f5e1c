using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The game's log on the console, as a desktop program writes one: every line on standard error
/// (standard output stays for what the program answers, such as the autoplay tally), the log's colour
/// tags (<c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>) as terminal colours on a terminal and as plain
/// text when the output goes to a file or a pipe, or when NO_COLOR is set. An information line
/// said before is not said again unless the debug lines are on (<see cref="Debug"/>, Logging:Debug):
/// the lines a game writes at every merge or advert would otherwise fill the terminal.
/// </summary>
public sealed partial class TerminalLog : ILog
{
    private readonly TextWriter mOut;
    private readonly bool mColour;
    private readonly object mLock = new();
    // The information lines said so far; past this many, a line is said again rather than remembered.
    private const int RememberedLines = 4096;
    private readonly HashSet<string> mSaid = new(StringComparer.Ordinal);

    public TerminalLog(TextWriter output, bool colour)
    {
        mOut = output;
        mColour = colour;
    }

    /// <summary>The log of this process: standard error, in colour when it is a terminal.</summary>
    public static TerminalLog ForConsole() =>
        new(Console.Error, !Console.IsErrorRedirected && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")));

    /// <summary>Whether the game's debug lines are on (Logging:Debug): then every line is said, repeats too.</summary>
    public bool Debug { get; set; }

    /// <summary>Whether <paramref name="log"/> wants debug lines (only a terminal log with <see cref="Debug"/> on).</summary>
    public static bool DebugOf(ILog log) => log is TerminalLog { Debug: true };

    public void Info(string message)
    {
        lock (mLock)
        {
            if (!Debug && mSaid.Count < RememberedLines && !mSaid.Add(message)) return;
            mOut.WriteLine(Render(message, mColour));
        }
    }
    public void Warning(string message) => Write(Paint("warning: ", "\e[33m") + message);
    public void Error(string message) => Write(Paint("error: ", "\e[31m") + message);

    /// <summary>The line with its colour tags turned into terminal colours, or taken out.</summary>
    public static string Render(string message, bool colour) =>
        ColourTag().Replace(message, m =>
        {
            if (!colour) return "";
            if (m.Groups["close"].Success) return "\e[0m";
            int rgb = int.Parse(m.Groups["rgb"].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return $"\e[38;2;{rgb >> 16};{(rgb >> 8) & 0xFF};{rgb & 0xFF}m";
        });

    private string Paint(string text, string code) => mColour ? code + text + "\e[0m" : text;

    private void Write(string message)
    {
        lock (mLock) mOut.WriteLine(Render(message, mColour));
    }

    [GeneratedRegex("<color=#(?<rgb>[0-9A-Fa-f]{6})(?:[0-9A-Fa-f]{2})?>|(?<close></color>)")]
    private static partial Regex ColourTag();
}
