namespace Velmora.Server.Storage;

/// <summary>An advert view reported by the client.</summary>
internal sealed record AdView(long UserId, int AdType, string AdLocation, DateTimeOffset Now)
{
    /// <summary>The signed header pair of the request that reported it, when it came over HTTP.</summary>
    public RequestStamp? Stamp { get; init; }

    /// <summary>The server's local day the view counts on (its daily ceiling); the UTC day by default.</summary>
    public string Day { get; init; } = Now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
