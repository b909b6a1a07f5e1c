using System.Globalization;
using System.Text.Json;

namespace Velmora.Desktop.Tests;

/// <summary>
/// One end-to-end script of tests/e2e with what its header asks: the first prefs.json, environment
/// variables for the run, and what prefs.json and analytics.jsonl must hold afterwards.
/// </summary>
public sealed class E2eScript
{
    private readonly List<string> mPrefChecks = new();
    private readonly List<string> mEvents = new();

    public E2eScript(string path)
    {
        Path = path;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (Take(line, "# prefs ") is { } prefs) SeedPrefs = prefs;
            else if (Take(line, "# env ") is { } env) Environment[env[..env.IndexOf('=')]] = env[(env.IndexOf('=') + 1)..];
            else if (Take(line, "# expect-pref ") is { } check) mPrefChecks.Add(check);
            else if (Take(line, "# expect-event ") is { } name) mEvents.Add(name);
        }
    }

    public static string Folder => System.IO.Path.Combine(RepoPaths.Root, "tests", "e2e");

    public static IEnumerable<string> Names =>
        Directory.GetFiles(Folder, "*.txt").Select(f => System.IO.Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);

    public string Path { get; }
    public string? SeedPrefs { get; }
    public Dictionary<string, string> Environment { get; } = new() { ["VELMORA_Ads__VideoSeconds"] = "2", ["VELMORA_Seed"] = "1" };

    /// <summary>Every expectation the files break, in words; empty when all hold.</summary>
    public IEnumerable<string> Problems(string dataDir)
    {
        var prefsPath = System.IO.Path.Combine(dataDir, GameApp.PrefsFile);
        var prefs = File.Exists(prefsPath) ? JsonDocument.Parse(File.ReadAllText(prefsPath)).RootElement : default;
        foreach (var check in mPrefChecks)
        {
            var words = check.Split(' ', 3);
            var (key, op, expected) = (words[0], words[1], words[2]);
            string? actual = prefs.ValueKind == JsonValueKind.Object && prefs.TryGetProperty(key, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()) : null;
            if (actual == null || !Holds(actual, op, expected)) yield return $"prefs.json: expected {key} {op} {expected}, found {actual ?? "nothing"}";
        }
        var analyticsPath = System.IO.Path.Combine(dataDir, "analytics.jsonl");
        var events = File.Exists(analyticsPath)
            ? File.ReadLines(analyticsPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToHashSet()
            : new HashSet<string?>();
        foreach (var name in mEvents)
            if (!events.Contains(name)) yield return $"analytics.jsonl: no event {name}";
    }

    /// <summary>Compares as numbers when both sides are numbers, else as text; ~ and !~ look for a part of the text.</summary>
    public static bool Holds(string actual, string op, string expected)
    {
        if (op == "~") return actual.Contains(expected, StringComparison.Ordinal);
        if (op == "!~") return !actual.Contains(expected, StringComparison.Ordinal);
        int order = double.TryParse(actual, NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var e)
            ? a.CompareTo(e)
            : string.CompareOrdinal(actual, expected);
        return op switch
        {
            "=" => order == 0,
            "!=" => order != 0,
            ">" => order > 0,
            "<" => order < 0,
            ">=" => order >= 0,
            "<=" => order <= 0,
            _ => throw new FormatException($"unknown comparison {op}"),
        };
    }

    private static string? Take(string line, string prefix) => line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..].Trim() : null;
}
