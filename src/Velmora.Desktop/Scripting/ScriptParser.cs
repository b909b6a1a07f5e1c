/*
 * Turns script text into a Script before any command runs. Parse walks the lines and hands each
 * one that counts to ParseLine, which chooses by the first word, checks the arguments and builds a
 * ScriptCommand. ScriptRunner later reads Numbers by position, so the order of values set here
 * must match what it expects. The first bad line throws, so a caller gets a whole script or none;
 * GameApp turns that exception into exit code 2.
 */
using System.Globalization;
using Velmora.Engine.Input;

namespace Velmora.Desktop.Scripting;

/// <summary>
/// Reads a script, one command a line; blank lines and lines starting with '#' are skipped.
/// Coordinates are canvas units from the top-left corner, y down; times are game seconds.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Shown only in the unknown-command message; a verb added to the switch in ParseLine has to be
    /// added here by hand.
    /// </summary>
    private const string Commands = "wait, wait-for, tap, move, drag, click, key, shot, see, see-no, still, quit";

    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ESC"] = Key.Escape,
        ["RETURN"] = Key.Enter,
    };

    /// <summary>The whole script, or a <see cref="ScriptSyntaxException"/> for its first bad line.</summary>
    public static Script Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // The split is at '\n' alone, so this trim also takes off the '\r' of Windows line
            // ends.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Skipped lines still count, so the number in a message is the line's place in the
            // text, from 1.
            commands.Add(ParseLine(i + 1, line));
        }
        return new Script(commands);
    }

    private static ScriptCommand ParseLine(int number, string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Keeps the spacing inside the argument, so node names, file names and texts may hold
        // spaces.
        var rest = line[words[0].Length..].Trim();
        ScriptSyntaxException Bad(string reason) => new(number, line, reason);

        float[] Numbers(string usage, params int[] nonNegative)
        {
            // The usage text sets the count: "drag X1 Y1 X2 Y2 SECONDS" gives five names, so five
            // numbers are required. Indexes in nonNegative start after the verb, so 4 there is
            // SECONDS.
            var names = usage.Split(' ')[1..];
            if (words.Length - 1 != names.Length) throw Bad($"expected \"{usage}\"");
            var values = new float[names.Length];
            for (int k = 0; k < names.Length; k++)
            {
                var word = words[k + 1];
                // TryParse accepts NaN and infinity, so finiteness is tested separately.
                if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw Bad($"{names[k]} \"{word}\" is not a number (expected \"{usage}\")");
                if (v < 0 && nonNegative.Contains(k)) throw Bad($"{names[k]} cannot be negative");
                values[k] = v;
            }
            return values;
        }

        switch (words[0].ToLowerInvariant())
        {
            case "wait":
                return new(number, line, ScriptVerb.Wait, Numbers("wait SECONDS", 0));
            case "wait-for":
                // The name is a single word here, because the seconds follow it. Writing !(limit >
                // 0) rejects NaN as well as zero and below.
                if (words.Length != 3 || !float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var limit) || !(limit > 0) || !float.IsFinite(limit))
                    throw Bad("expected \"wait-for NAME SECONDS\" (seconds above 0)");
                return new(number, line, ScriptVerb.WaitFor, [limit], words[1]);
            case "tap":
                return new(number, line, ScriptVerb.Tap, Numbers("tap X Y"));
            case "move":
                return new(number, line, ScriptVerb.Move, Numbers("move X Y"));
            case "drag":
                // Zero seconds is allowed: ScriptRunner then presses in one frame and releases in
                // the next.
                return new(number, line, ScriptVerb.Drag, Numbers("drag X1 Y1 X2 Y2 SECONDS", 4));
            case "click":
                if (rest.Length == 0) throw Bad("expected \"click NAME\"");
                return new(number, line, ScriptVerb.Click, [], rest);
            case "key":
                if (words.Length != 2) throw Bad("expected \"key NAME\"");
                var key = ParseKey(words[1]) ?? throw Bad($"unknown key \"{words[1]}\" (keys: {KeyNames})");
                return new(number, line, ScriptVerb.Key, [], words[1], key);
            case "shot":
                if (rest.Length == 0) throw Bad("expected \"shot FILE\"");
                return new(number, line, ScriptVerb.Shot, [], rest);
            case "see":
            case "see-no":
                if (rest.Length == 0) throw Bad($"expected \"{words[0].ToLowerInvariant()} TEXT\"");
                // The length tells the two verbs apart in any letter case: "see" has 3 characters,
                // "see-no" 6.
                return new(number, line, words[0].Length == 3 ? ScriptVerb.See : ScriptVerb.SeeNo, [], rest);
            case "still":
                return new(number, line, ScriptVerb.Still, Numbers("still SECONDS", 0));
            case "quit":
                if (words.Length != 1) throw Bad("expected \"quit\"");
                return new(number, line, ScriptVerb.Quit, []);
            default:
                throw Bad($"unknown command \"{words[0]}\" (commands: {Commands})");
        }
    }

    private static Key? ParseKey(string name)
    {
        if (KeyAliases.TryGetValue(name, out var alias)) return alias;
        // Comparing names, unlike Enum.TryParse, does not take a number such as "5" for a key.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && key.ToString().Equals(name, StringComparison.OrdinalIgnoreCase)) return key;
        return null;
    }

    private static string KeyNames =>
        string.Join(", ", Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => k.ToString().ToUpperInvariant()));
}
