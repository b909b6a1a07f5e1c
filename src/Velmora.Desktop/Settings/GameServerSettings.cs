namespace Velmora.Desktop;

/// <summary>Where the game server is and what the game tells it.</summary>
public sealed record GameServerSettings
{
    public string ApplicationId { get; init; } = "com.velmora.game";

    /// <summary>An external server; empty starts the embedded one.</summary>
    public string BaseUrl { get; init; } = "";

    /// <summary>An external server's signing secret; the embedded one makes its own in the data folder.</summary>
    public string SigningSecret { get; init; } = "";

    public int MergeNum { get; init; } = 5;
    public decimal MaxCredit { get; init; } = 100;
}
