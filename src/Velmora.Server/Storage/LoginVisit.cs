namespace Velmora.Server.Storage;

/// <summary>One login: who, from which build, when (with the server's local day of it), and the token it gets.</summary>
internal sealed record LoginVisit(
    string DeviceId,
    int Device,
    string Channel,
    string AppVersion,
    DateTimeOffset Now,
    string LocalDay,
    string TokenHash,
    DateTimeOffset TokenExpiry)
{
    /// <summary>The signed header pair of the login request, when it came over HTTP.</summary>
    public RequestStamp? Stamp { get; init; }

    /// <summary>
    /// The address key (<see cref="Security.AddressKey"/>) of a device that had no account when the request
    /// came: the account it makes counts against that address's accounts of the day.
    /// </summary>
    public string? NewAccountAddress { get; init; }
}
