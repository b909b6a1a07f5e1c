namespace Velmora.Server.Storage;

/// <summary>
/// Everything the server keeps. Each change is all or nothing, and its task ends only once it is durable;
/// callers never see SQL.
/// </summary>
internal partial interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the tables that are missing and drops expired tokens. Safe to run on every start.</summary>
    Task PrepareAsync(DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Creates the device's user at its first login, counts the login and makes the visit's token its only one.</summary>
    Task<UserRecord> LoginAsync(LoginVisit visit, CancellationToken cancellationToken);

    /// <summary>The user a token belongs to, or null when the token is unknown or has expired.</summary>
    Task<long?> FindUserByTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Adds a credit to the user's balance and ad count, once per credit id; a repeated id changes nothing.</summary>
    Task<CreditResult> CreditAsync(Credit credit, CancellationToken cancellationToken);

    /// <summary>Makes the device's user with a balance before its first login; a device that has a user keeps it as it is.</summary>
    Task SeedUserAsync(BalanceSeed seed, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Keeps one advert view of a user.</summary>
    Task RecordAdViewAsync(AdView view, CancellationToken cancellationToken);
}
