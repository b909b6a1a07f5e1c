using System.Text.RegularExpressions;

namespace Velmora.Server;

/// <summary>
/// A key under a known section that no setting has (a typo, or a setting of another version): the message
/// names it as a deployer writes it (Server:RateLimit:PerAdressPerMinute). The game's sections and the
/// server's are bound with <see cref="Strict"/>, and the binder's error becomes this one (<see cref="From"/>).
/// </summary>
public sealed partial class UnknownSettingException(string key) : InvalidOperationException($"{key} is not a setting")
{
    /// <summary>The key, with its section.</summary>
    public string Key { get; } = key;

    /// <summary>The binder's options for a strict bind: a key no property binds is an error.</summary>
    public static void Strict(BinderOptions options) => options.ErrorOnUnknownConfiguration = true;

    /// <summary>
    /// The unknown key the binder found while binding <paramref name="section"/>, or null when
    /// <paramref name="failure"/> is another error (a value of the wrong kind).
    /// </summary>
    public static UnknownSettingException? From(InvalidOperationException failure, IConfigurationSection section)
    {
        // The binder names the record's type and the unknown members, not their path: the path is found
        // among the section's keys, under a parent that binds that record ("RateLimit" binds RateLimitSettings).
        var match = BinderMessage().Match(failure.Message);
        if (!match.Success) return null;
        var type = match.Groups["type"].Value;
        type = type[(type.LastIndexOfAny(['.', '+']) + 1)..];
        var name = Name().Match(match.Groups["names"].Value).Groups[1].Value;
        var candidates = section.AsEnumerable().Select(pair => pair.Key)
            .Where(key => LastSegment(key).Equals(name, StringComparison.OrdinalIgnoreCase))
            .OrderBy(key => key.Length)
            .ToList();
        var key = candidates.FirstOrDefault(key => Parent(key) is var parent
                      && (parent.Equals(section.Path, StringComparison.OrdinalIgnoreCase)
                          || (LastSegment(parent) + "Settings").Equals(type, StringComparison.OrdinalIgnoreCase)))
                  ?? candidates.FirstOrDefault()
                  ?? section.Path + ":" + name;
        return new UnknownSettingException(key);
    }

    private static string LastSegment(string key) => key[(key.LastIndexOf(':') + 1)..];

    private static string Parent(string key) => key.LastIndexOf(':') is var at and >= 0 ? key[..at] : "";

    [GeneratedRegex(@"'ErrorOnUnknownConfiguration'.*instance of (?<type>[\w.+`]+): (?<names>.*)$", RegexOptions.Singleline)]
    private static partial Regex BinderMessage();

    [GeneratedRegex(@"'([^']*)'")]
    private static partial Regex Name();
}
