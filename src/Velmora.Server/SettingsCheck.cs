using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;

namespace Velmora.Server;

/// <summary>
/// Turns the generated checks' verdict on a settings record into one message naming each setting by its
/// configuration key: the game's records and the server's are checked the same way.
/// </summary>
public static partial class SettingsCheck
{
    /// <summary>What is wrong, or null when <paramref name="result"/> succeeded.</summary>
    /// <param name="record">The record type's name, as the checks write it (ServerSettings.MergeNum).</param>
    /// <param name="section">The section the record is bound from, with its colon ("Server:"), or "" for the root.</param>
    public static string? Problem(ValidateOptionsResult result, string record, string section)
    {
        if (!result.Failed) return null;
        var failures = result.Failures ?? [result.FailureMessage];
        // Each failure reads "Member: The field Record.Section.Member must be ..."; the member's own name in
        // front is dropped, the record's path becomes the key.
        var named = failures.Select(f => Path().Replace(Member().Replace(f, "", 1), m => m.Groups[1].Value == record ? section + m.Groups[2].Value.Replace('.', ':') : m.Value));
        return string.Join(" ", named);
    }

    [GeneratedRegex(@"\b(\w+)\.([\w.]+)")]
    private static partial Regex Path();

    [GeneratedRegex(@"^\w+: ")]
    private static partial Regex Member();
}
