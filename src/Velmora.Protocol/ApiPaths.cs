namespace Velmora.Protocol;

/// <summary>
/// The game server's paths. The game sends to the whole paths (relative to the server's address); the
/// server maps the same text group by group, so the two are made of the same pieces.
/// </summary>
public static class ApiPaths
{
    /// <summary>Every signed path of the protocol.</summary>
    public const string Api = "/" + Root;

    private const string Root = "api/v1";

    /// <summary>The game's paths, under <see cref="Api"/>.</summary>
    public const string Client = "/client";

    /// <summary>The paths that need a login token, under <see cref="Client"/>.</summary>
    public const string SignedIn = "/pri";

    // Under Client.
    public const string LoginPath = "/login";
    public const string ConfigPath = "/config/config/";

    // Under SignedIn.
    public const string CreditPath = "/user";
    public const string CreditsPath = "/user/credits";
    public const string AdPath = "/user/ad";
    public const string EventsPath = "/user/events";
    public const string WithdrawalsPath = "/user/withdrawals";

    // The whole paths as the game sends them: relative to the server's address, which may have a path of its own.
    public const string Login = Root + Client + LoginPath;
    /// <summary>Followed by the channel's name.</summary>
    public const string Config = Root + Client + ConfigPath;
    public const string Credit = Root + Client + SignedIn + CreditPath;
    public const string Credits = Root + Client + SignedIn + CreditsPath;
    public const string Ad = Root + Client + SignedIn + AdPath;
    public const string Events = Root + Client + SignedIn + EventsPath;
    public const string Withdrawals = Root + Client + SignedIn + WithdrawalsPath;
}
