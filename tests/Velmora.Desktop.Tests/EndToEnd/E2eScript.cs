using System.Globalization;
using System.Text.Json;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// One end-to-end script of tests/e2e with what its header asks: the first prefs.json and other first
/// files, environment variables for the run, and what prefs.json and analytics.jsonl must hold afterwards.
/// </summary>
public sealed class E2eScript
{
    private readonly List<string> mPrefChecks = new();
    private readonly List<(string Name, int? Count)> mEvents = new();

    public E2eScript(string path)
    {
        Path = path;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (Take(line, "# prefs ") is { } prefs) SeedPrefs = prefs;
            else if (Take(line, "# env ") is { } env) Environment[env[..env.IndexOf('=')]] = env[(env.IndexOf('=') + 1)..];
            else if (Take(line, "# expect-pref ") is { } check) mPrefChecks.Add(check);
            else if (Take(line, "# expect-event ") is { } name)
                mEvents.Add(name.Split(" = ") is [var n, var count] ? (n, int.Parse(count, CultureInfo.InvariantCulture)) : (name, null));
            else if (Take(line, "# server-after ") is { } after) ServerAfter = double.Parse(after, CultureInfo.InvariantCulture);
            else if (Take(line, "# file ") is { } file) Files[file[..file.IndexOf(' ')]] = file[(file.IndexOf(' ') + 1)..];
        }
    }

    public static string Folder => System.IO.Path.Combine(RepoPaths.Root, "tests", "e2e");

    public static IEnumerable<string> Names =>
        Directory.GetFiles(Folder, "*.txt").Select(f => System.IO.Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);

    public string Path { get; }
    public string? SeedPrefs { get; }

    /// <summary>
    /// Seconds of real time after the game's start at which its game server starts answering: the
    /// game is pointed at a server of its own that is down until then. Null: the embedded server.
    /// </summary>
    public double? ServerAfter { get; }

    /// <summary>Other files the data folder starts with (a name and its one line of text).</summary>
    public Dictionary<string, string> Files { get; } = new();
    public Dictionary<string, string> Environment { get; } = new() { ["VELMORA_Ads__VideoSeconds"] = "2", ["VELMORA_Seed"] = "1" };

    /// <summary>Every expectation the files break, in words; empty when all hold.</summary>
    public IEnumerable<string> Problems(string dataDir)
    {
        var prefsPath = System.IO.Path.Combine(dataDir, DataFolder.PrefsFile);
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
            ? File.ReadLines(analyticsPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList()
            : new List<string?>();
        foreach (var (name, count) in mEvents)
        {
            int found = events.Count(e => e == name);
            if (count == null && found == 0) yield return $"analytics.jsonl: no event {name}";
            else if (count != null && found != count) yield return $"analytics.jsonl: {found} events {name}, expected {count}";
        }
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
