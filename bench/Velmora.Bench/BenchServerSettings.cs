using Microsoft.Extensions.Configuration;

namespace Velmora.Bench;

/// <summary>
/// The server settings of a bench that drives the in-process server from one address far faster than a
/// person plays: its flood guards and daily ceilings lifted, so that the bench measures the server and not
/// them. <paramref name="extra"/> adds or overrides keys of the "Server" section.
/// </summary>
internal static class BenchServerSettings
{
    public const string AppId = Velmora.Protocol.AppIdentity.DefaultApplicationId;

    /// <summary>The lifted limits a client from an address of its own needs, as keys of the "Server" section.</summary>
    public static IEnumerable<KeyValuePair<string, string>> LiftedForOwnAddresses =>
        Velmora.Server.LiftedLimits.ForOwnAddresses.Select(limit => new KeyValuePair<string, string>(limit.Key, limit.Text));

    /// <summary>
    /// Only what a client from an address of its own must have lifted (the load bench): the per-minute
    /// request limits, the pace and the new accounts a day; the per-hour new-account limit, the connection
    /// cap and the event ceilings stay as the server ships them.
    /// </summary>
    public static IConfiguration Lifted(string secret, string database, params (string Key, string Value)[] extra)
    {
        var values = new Dictionary<string, string?>
        {
            ["ApplicationId"] = AppId,
            ["SigningSecret"] = secret,
            ["Database"] = database,
        };
        foreach (var (key, value) in LiftedForOwnAddresses) values[key] = value;
        foreach (var (key, value) in extra) values[key] = value;
        return new ConfigurationBuilder().AddInMemoryCollection(values).Build();
    }

    public static IConfiguration Unlimited(string secret, string database, params (string Key, string Value)[] extra)
    {
        var values = new Dictionary<string, string?>
        {
            ["ApplicationId"] = AppId,
            ["SigningSecret"] = secret,
            ["Database"] = database,
        };
        foreach (var (key, value) in Velmora.Server.LiftedLimits.Unless(null)) values[key] = value;
        foreach (var (key, value) in extra) values[key] = value;
        return new ConfigurationBuilder().AddInMemoryCollection(values).Build();
    }
}
